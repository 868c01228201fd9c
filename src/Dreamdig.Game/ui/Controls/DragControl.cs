using System.Numerics;

namespace HXUserInterface;

/// <summary>The older drag control: once past the dead zone, the pointer's movement since the last frame steers one controllable.</summary>
public sealed class DragControl : SingleTargetControl
{
    [NonSerialized] public IDragControllable? m_controllable;

    public void RegisterControllable(IDragControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    protected override bool RebaseEachFrame => true;

    protected override bool HasControllable => m_controllable != null;

    protected override void SendStart() => m_controllable?.ControlStart();

    protected override void SendChanged(Vector2 offset) => m_controllable?.ControlChanged(offset);

    protected override void SendStop() => m_controllable?.ControlStop();
}
