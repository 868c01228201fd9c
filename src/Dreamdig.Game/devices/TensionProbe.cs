using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Reports a cable's tension each frame: <see cref="tension"/> is the length last drawn over the rest length
/// (1 is a cable at its length, more is stretched), and one log line per joint gives the pull through it and
/// the mass that would hang there on earth.
/// </summary>
public sealed class TensionProbe : Component
{
    private const float GRAVITY = 9.81f;

    [SerializeField] internal float tension = 0f;
    [SerializeField] internal float cableTension = 0f;

    [NonSerialized] private CableRenderer? m_renderer;
    [NonSerialized] private Cable? m_cable;

    public float Tension => tension;

    protected override void Awake()
    {
        m_renderer = GetComponent<CableRenderer>();
        m_cable = GetComponent<Cable>();
        if (m_cable == null || m_renderer == null)
        {
            DebugLog.Log($"tension probe '{GameObject.HierarchyPath}' needs a Cable and a CableRenderer on its object; it reports nothing");
        }
    }

    protected override void Update()
    {
        if (m_cable == null || m_renderer == null || !m_cable.IsBuilt)
        {
            return;
        }
        float rest = m_cable.RestLength;
        tension = rest > 0f ? m_renderer.SampledLength / rest : 0f;
        float step = Time.FixedDeltaTime;
        for (int j = 0; j < m_cable.JointCount; j++)
        {
            float force = m_cable.GetJointImpulse(j) / step;
            DebugLog.Log(Line(force));
        }
    }

    /// <summary>The log line for a joint pulling with <paramref name="force"/> newtons.</summary>
    public static string Line(float force)
        => string.Create(CultureInfo.InvariantCulture, $"{force:0.###} N, Mass:{force / GRAVITY:0.###} Kg");
}
