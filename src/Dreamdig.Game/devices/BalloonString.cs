/*
 * Rebuilds the line in LateUpdate as one straight segment, so its ends follow wherever the frame's
 * Update calls left both objects.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Devices;

/// <summary>Draws a balloon's string from its knot to whatever its joint holds; the string goes when the balloon does.</summary>
public sealed class BalloonString : Component
{
    [SerializeField] internal Joint? m_joint = null;
    [SerializeField] internal LineRenderer? m_line = null;
    [SerializeField] internal Vector3 m_knot = new(0f, -0.45f, 0f);
    /// <summary>
    /// Reused between frames to avoid allocating an array per draw.
    /// </summary>
    [NonSerialized] private readonly Vector3[] m_ends = new Vector3[2];

    protected override void LateUpdate()
    {
        if (m_line == null)
        {
            return;
        }
        Rigidbody? held = m_joint != null ? m_joint.ConnectedBody : null;
        if (held == null)
        {
            // Returning alone would leave the last segment drawn.
            m_line.PositionCount = 0;
            return;
        }
        m_ends[0] = Transform.TransformPoint(m_knot);
        m_ends[1] = held.Transform.Position;
        // Both ends are already world positions.
        m_line.UseWorldSpace = true;
        // Restores the count after an empty spell, before the points are written.
        m_line.PositionCount = 2;
        m_line.SetPositions(m_ends);
    }
}
