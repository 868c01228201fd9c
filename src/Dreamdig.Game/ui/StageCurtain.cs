using Dreamdig.Engine;
using Dreamdig.Game.Util;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// Each newly loaded stage (the first, the next, or the same one restarted) opens out of the dark: the
/// curtain's fader is shown opaque the moment the stage is loaded and fades away. It runs on real time, so
/// a stage loaded from the paused game still opens.
/// </summary>
public sealed class StageCurtain : Component
{
    public FadeWidget? m_fade;

    protected override void Awake() => GameplayEvents.LevelLoadedEvent += GameplayEvents_LevelLoadedEvent;

    protected override void OnDestroy() => GameplayEvents.LevelLoadedEvent -= GameplayEvents_LevelLoadedEvent;

    private void GameplayEvents_LevelLoadedEvent() => m_fade?.Fade(FadeWidget.FadeAction.FADE_OUT, null, HXEase.Type.NONE, -1, true);
}
