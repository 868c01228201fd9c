using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.UI;

namespace Dreamdig.Game.Util;

/// <summary>
/// Runs an authored event list when a collider enters its object's trigger, judged in the picture's plane
/// alone: the game is seen from the side, so a flat trigger means "this rectangle of the scene", whatever
/// depth a body passes at. It is built over the engine's box triggers: the object's trigger box is made
/// <see cref="DEPTH"/> units deep along z when it wakes, deeper than any stage, so only x and y decide.
/// The object should turn about z only, so that the box's depth stays along the view.
/// </summary>
public sealed class ExecuteOnTrigger2D : Component
{
    public const float DEPTH = 1000f;

    public AuthoredEvent<Collider> m_events = new();

    private BoxCollider? m_box;

    protected override void Awake()
    {
        m_box = GetComponent<BoxCollider>();
        if (m_box == null || !m_box.IsTrigger)
        {
            DebugLog.LogWarning($"'{GameObject.HierarchyPath}' (ExecuteOnTrigger2D): it needs a box collider marked as a trigger on the same object; it will hear nothing");
            m_box = null;
            return;
        }
        float scaleZ = MathF.Abs(Transform.LossyScale.Z);
        m_box.Size = new Vector3(m_box.Size.X, m_box.Size.Y, DEPTH / MathF.Max(scaleZ, 1e-6f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_box != null)
        {
            m_events.Invoke(other);
        }
    }
}
