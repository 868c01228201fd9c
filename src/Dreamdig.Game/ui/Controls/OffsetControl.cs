using System.Numerics;

namespace HXUserInterface;

/// <summary>The older offset control: once past the dead zone, the pointer's offset from where it went down steers one controllable.</summary>
public sealed class OffsetControl : SingleTargetControl
{
    [NonSerialized] public IOffsetControllable? m_controllable;

    public void RegisterControllable(IOffsetControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    protected override bool RebaseEachFrame => false;

    protected override bool HasControllable => m_controllable != null;

    /// <summary>A finger already down when this control arrives is taken as its press.</summary>
    protected override void Start()
    {
        if (TouchArea.IsInputDown && !m_mouseDown)
        {
            Press();
        }
    }

    protected override void SendStart() => m_controllable?.ControlStart();

    protected override void SendChanged(Vector2 offset) => m_controllable?.ControlChanged(offset);

    protected override void SendStop() => m_controllable?.ControlStop();
}
