/*
 * Instantiates copies of one object under this component's transform, at evenly spaced values of t
 * on a spline. The work happens in Start, which logs an error and places nothing when the spline
 * or the object is missing. The copies are listed in order of t for callers to read, and nothing
 * here moves them afterwards.
 */
using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>Spaces copies of an object evenly in t along a spline on its first frame: sleepers along a rail, posts along a path.</summary>
public sealed class SplinePlacer : Component
{
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    [SerializeField] internal Spline? m_spline = null;
    /// <summary>
    /// Number of copies, rounded up when fractional, and also the divisor that spaces t; zero or
    /// less places none.
    /// </summary>
    [SerializeField] internal float m_density = 1f;
    [SerializeField] internal GameObject? m_objectToSpawn = null;
    [SerializeField] internal bool m_faceDirection = false;
    /// <summary>
    /// Picks the up vector given to LookAt, not the way a copy faces; it has no effect unless
    /// m_faceDirection is set.
    /// </summary>
    [SerializeField] internal DirectionVector m_rotationDirection = DirectionVector.UP;
    [NonSerialized] internal readonly List<GameObject> m_placed = new();

    public IReadOnlyList<GameObject> Placed => m_placed;

    protected override void Start()
    {
        if (m_spline == null)
        {
            DebugLog.LogError("Spline is null", this);
            return;
        }
        if (m_objectToSpawn == null)
        {
            DebugLog.LogError("Object to spawn on spline is null", this);
            return;
        }
        float t = 0f;
        float step = m_density > 0f ? 1f / m_density : 0f;
        // The exclusive bound leaves out the end: density 4 places copies at t = 0, 0.25, 0.5 and
        // 0.75. A density of 2.5 gives three, at 0, 0.4 and 0.8.
        for (int k = 0; k < m_density; k++)
        {
            GameObject copy = Instantiate(m_objectToSpawn, m_spline.GetPoint(t), Quaternion.Identity, Transform);
            if (m_faceDirection)
            {
                copy.Transform.LookAt(Transform.LocalPosition + m_spline.GetVelocity(t), UpVector(Transform, m_rotationDirection));
            }
            m_placed.Add(copy);
            t += step;
        }
    }

    /// <summary>The axis of <paramref name="transform"/> a direction names, with left as −right.</summary>
    public static Vector3 UpVector(Transform transform, DirectionVector direction) => direction switch
    {
        DirectionVector.DOWN => -transform.Up,
        DirectionVector.FORWARD => transform.Forward,
        DirectionVector.BACKWARD => -transform.Forward,
        DirectionVector.LEFT => -transform.Right,
        DirectionVector.RIGHT => transform.Right,
        _ => transform.Up,
    };
}
