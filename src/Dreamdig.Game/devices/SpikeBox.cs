using System.Numerics;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A rectangle of the level floored with spikes. On its first frame it lays a staggered bed of ground spikes
/// over its width and back through the depth of the sand, and registers its rectangle with the stage's
/// <see cref="SpikeBoxManager"/>; the rectangle, not the spike meshes, is the hazard, from that frame on.
/// The spikes rise at once, or when a trap door calls <see cref="DeploySpikes"/>. Digging leaves it alone.
/// </summary>
public sealed class SpikeBox : Component
{
    public const int SIDES_COUNT = 4;
    /// <summary>Wanted spacing of the spikes, across and into the depth, in world units.</summary>
    public const float SPIKES_PITCH = 0.5f;
    /// <summary>The spike model is this much thinner than a full pitch, and a tenth of a unit tall.</summary>
    public static readonly Vector3 SPIKE_SCALE = new(16f / 3f, 10f, 16f / 3f);

    [SerializeField] internal Transform? m_boxTransform = null;
    [SerializeField] internal GroundSpike? m_spikeTemplate = null;
    [SerializeField] internal bool m_autoDeploy = true;
    [NonSerialized] internal readonly List<GroundSpike> m_groundSpikes = new();
    [NonSerialized] internal bool m_triggered;
    [NonSerialized] internal Vector2 m_numSpikes;
    [NonSerialized] internal Vector2 m_extentMin;
    [NonSerialized] internal Vector2 m_extentMax;
    [NonSerialized] internal readonly Vector2[] m_corners = { new(-1f, 1f), new(1f, 1f), new(1f, -1f), new(-1f, -1f) };

    public IReadOnlyList<GroundSpike> GroundSpikes => m_groundSpikes;

    public bool Triggered => m_triggered;

    public Vector2 ExtentMin => m_extentMin;

    public Vector2 ExtentMax => m_extentMax;

    protected override void Start()
    {
        Transform box = m_boxTransform != null ? m_boxTransform : Transform;
        LayOutSpikes(box);
        Vector3 position = box.Position;
        Vector3 scale = box.LossyScale;
        var half = new Vector2(scale.X, scale.Y) / 2f;
        m_extentMin = new Vector2(position.X, position.Y) - half;
        m_extentMax = new Vector2(position.X, position.Y) + half;
        SpikeBoxManager? manager = Runtime.Services.Find<SpikeBoxManager>();
        manager?.RegisterSpikeBox(this);
    }

    protected override void Update()
    {
        if (!m_triggered && m_autoDeploy)
        {
            DeploySpikes();
        }
    }

    /// <summary>Raises every spike of the box, once; later calls change nothing.</summary>
    public void DeploySpikes()
    {
        if (m_triggered)
        {
            return;
        }
        m_triggered = true;
        foreach (GroundSpike spike in m_groundSpikes)
        {
            spike.DeploySpike();
        }
    }

    public bool ContainsPoint(Vector2 point) =>
        m_extentMin.X <= point.X && point.X <= m_extentMax.X && m_extentMin.Y <= point.Y && point.Y <= m_extentMax.Y;

    /// <summary>How far below the top of the box the point lies; no containment test.</summary>
    public float UnderSpikeDistance(Vector2 point) => m_extentMax.Y - point.Y;

    /// <summary>The number of spikes in a full row and the highest row index for a box and a slab depth.</summary>
    public static (int X, int Z) SpikeCounts(float width, float depth)
    {
        int nx = (int)(width / SPIKES_PITCH + 0.5f);
        int nz = (int)(depth / SPIKES_PITCH + 0.5f);
        return (Math.Max(nx, 1), Math.Max(nz, 1));
    }

    private void LayOutSpikes(Transform box)
    {
        if (m_spikeTemplate == null)
        {
            return;
        }
        Vector3 scale = box.LossyScale;
        float width = scale.X;
        float height = scale.Y;
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        float depth = world != null && world.DestructibleTerrain != null ? world.DestructibleTerrain.CollidersDepth : 1f;
        (int nx, int nz) = SpikeCounts(width, depth);
        m_numSpikes = new Vector2(nx, nz);
        float px = width / nx;
        float pz = depth / nz;
        Vector3 origin = Transform.Position;
        Vector3 spikeScale = new(SPIKE_SCALE.X, SPIKE_SCALE.Y * height, SPIKE_SCALE.Z);
        // Odd rows sit half a pitch across and hold one spike fewer, so the bed is staggered; the rows run
        // from the front of the box back into the depth of the level, one more row than the highest index.
        for (int r = 0; r <= nz; r++)
        {
            int k = r % 2;
            for (int c = 0; c < nx - k; c++)
            {
                var at = new Vector3(origin.X + px * k * 0.5f + px * (c + 0.5f) - width / 2f, origin.Y, origin.Z + pz * (r + 0.5f));
                GroundSpike spike = Instantiate(m_spikeTemplate, at, Quaternion.Identity);
                m_groundSpikes.Add(spike);
                spike.Transform.LocalScale = spikeScale;
                spike.Transform.SetParent(Transform, worldPositionStays: true);
            }
        }
    }
}
