using System.Numerics;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// A row of drills, centred on this object, that moves at a constant velocity and never sinks below a set height.
/// It sets off when play starts, so the shaft is as deep at each frame of play however long the start screen showed.
/// </summary>
public sealed class Drills : Component
{
    public Vector3 m_velocity;
    public int m_numDrills;
    public float m_distanceBetweenDrills = 1f;
    public Drill? m_drillTemplate;
    public float m_stopAtYPos = -1000f;
    [NonSerialized] public List<Drill> m_drills = new();

    protected override void Start()
    {
        if (m_drillTemplate == null)
        {
            return;
        }
        Vector3 origin = Transform.Position;
        for (int i = 0; i < m_numDrills; i++)
        {
            float x = origin.X - 0.5f * m_distanceBetweenDrills * (m_numDrills - 1) + m_distanceBetweenDrills * i;
            Drill drill = Instantiate(m_drillTemplate, new Vector3(x, origin.Y, origin.Z), Quaternion.Identity, Transform);
            m_drills.Add(drill);
        }
    }

    protected override void Update()
    {
        if (!StagePlay.HasStarted)
        {
            return;
        }
        Vector3 p = Transform.Position;
        float dt = Time.DeltaTime;
        Transform.Position = new Vector3(
            p.X + m_velocity.X * dt,
            Math.Max(m_stopAtYPos, p.Y + m_velocity.Y * dt),
            p.Z + m_velocity.Z * dt);
    }
}
