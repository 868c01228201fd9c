using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using HXUserInterface;

namespace HXTools;

/// <summary>The "hold to play" hint of a capture scene: it fades out while the finger is down and leaves at the ending.</summary>
public sealed class CPIFTUE : Component
{
    public const string FTUE_IN = "CPI_FTUE_In";
    public const string FTUE_OUT = "CPI_FTUE_Out";

    public Animator? m_animator;

    protected override void Awake()
    {
        m_animator ??= GetComponent<Animator>();
        m_animator?.Play(FTUE_IN);
        TouchArea.Input += OnInput;
        CPICompletedEvent.CPILevelComplete += OnLevelComplete;
    }

    protected override void OnDestroy()
    {
        TouchArea.Input -= OnInput;
        CPICompletedEvent.CPILevelComplete -= OnLevelComplete;
    }

    private void OnInput(TouchArea.PressType press) =>
        m_animator?.Play(press == TouchArea.PressType.DOWN ? FTUE_OUT : FTUE_IN);

    private void OnLevelComplete() => GameObject.SetActive(false);
}
