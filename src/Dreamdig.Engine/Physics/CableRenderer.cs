using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Draws the <see cref="Cable"/> on its object through the <see cref="LineRenderer"/> beside it, one point per
/// joint, after the frame's physics, and keeps the length of the line it last drew: against the cable's
/// rest length that says how far the cable is stretched.
/// </summary>
public sealed class CableRenderer : Component
{
    [NonSerialized]
    private Cable? m_cable;
    [NonSerialized]
    private LineRenderer? m_line;
    [NonSerialized]
    private Vector3[] m_points = Array.Empty<Vector3>();

    /// <summary>The length of the line as last drawn, joint to joint (0 before the cable is built).</summary>
    public float SampledLength { get; private set; }

    protected internal override void Awake()
    {
        m_cable = GetComponent<Cable>();
        m_line = GetComponent<LineRenderer>();
        if (m_cable == null || m_line == null)
        {
            DebugLog.Log($"cable renderer '{GameObject.HierarchyPath}' needs a Cable and a LineRenderer on its object; it draws nothing");
        }
    }

    protected internal override void LateUpdate() => Sample();

    /// <summary>Reads the joints' places now (the frame's late pass does it on its own).</summary>
    public void Sample()
    {
        if (m_cable == null || m_line == null)
        {
            return;
        }
        int count = m_cable.JointCount;
        if (m_points.Length != count)
        {
            m_points = new Vector3[count];
        }
        float length = 0f;
        for (int i = 0; i < count; i++)
        {
            m_points[i] = m_cable.GetJointPosition(i);
            if (i > 0)
            {
                length += Vector3.Distance(m_points[i - 1], m_points[i]);
            }
        }
        SampledLength = length;
        m_line.UseWorldSpace = true;
        m_line.PositionCount = count;
        m_line.SetPositions(m_points);
    }
}
