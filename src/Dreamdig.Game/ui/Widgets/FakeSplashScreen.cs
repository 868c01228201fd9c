using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXGameplay;

namespace HXUserInterface;

/// <summary>A placeholder splash panel that goes when a level is generated; nothing here generates one, so it stays until its scene goes.</summary>
public sealed class FakeSplashScreen : Component
{
    public CanvasGroup? m_canvasGroup;

    protected override void Awake()
    {
        if (m_canvasGroup != null)
        {
            m_canvasGroup.Alpha = 1f;
        }
        GameplayEvents.LevelGeneratedEvent += GameplayEvents_LevelGeneratedEvent;
    }

    protected override void OnDestroy() => GameplayEvents.LevelGeneratedEvent -= GameplayEvents_LevelGeneratedEvent;

    private void GameplayEvents_LevelGeneratedEvent() => Destroy(GameObject);
}
