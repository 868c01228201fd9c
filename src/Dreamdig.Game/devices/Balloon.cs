using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A floating prop that pops when it touches a hazard: its "explode" animation plays, and when that ends the
/// balloon bursts in its own colour and pushes the balloons near it away.
/// </summary>
public sealed class Balloon : Component
{
    public const float BLAST_RADIUS = 5f;
    public const float BLAST_FORCE = 10f;
    public const string EXPLODE_STATE = "explode";
    public const float BURST_LIFETIME = 0.5f;
    /// <summary>The burst is made just in front of the slab's face, where it is not hidden by the sand.</summary>
    public const float BURST_DEPTH = -0.1f;

    [SerializeField] internal GameObject? m_burstEffect = null;
    [SerializeField] internal Animator? m_animator = null;
    [SerializeField] internal Color[] m_balloonColours = [];
    [NonSerialized] internal Rigidbody? m_rigidbody;
    [NonSerialized] internal int m_hazardLayer = -1;

    protected override void Start()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        SceneRegistry<Balloon>.Of(this).Add(this);
        m_hazardLayer = Layers.NameToLayer(DeviceLayers.HAZARD);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != m_hazardLayer)
        {
            return;
        }
        if (m_animator != null && m_animator.HasState(EXPLODE_STATE))
        {
            m_animator.Play(EXPLODE_STATE, -1, 0f);
        }
        else
        {
            // Without its animation the balloon pops on the spot.
            OnAnimationEnd();
        }
    }

    /// <summary>Called by the end of the "explode" animation.</summary>
    public void OnAnimationEnd()
    {
        DebugLog.Log("onanimationend");
        Burst();
    }

    public void ApplyBlastForce(Vector3 explosionPos)
    {
        m_rigidbody?.AddExplosionForce(BLAST_FORCE, explosionPos, BLAST_RADIUS, 0f, ForceMode.VELOCITY_CHANGE);
    }

    private void Burst()
    {
        if (m_burstEffect != null)
        {
            Vector3 p = Transform.Position;
            GameObject burst = Instantiate(m_burstEffect, new Vector3(p.X, p.Y, BURST_DEPTH), Quaternion.Identity);
            RandomColour? colour = GetComponent<RandomColour>();
            if (colour != null && colour.ColourIndex < m_balloonColours.Length)
            {
                Color c = m_balloonColours[colour.ColourIndex];
                foreach (ParticleSystem system in burst.GetComponentsInChildren<ParticleSystem>(true))
                {
                    system.Main.StartColor = new Color(c.R, c.G, c.B, 1f);
                }
            }
            Destroy(burst, BURST_LIFETIME);
        }
        RepelOtherBalloons();
        Destroy(GameObject);
    }

    private void RepelOtherBalloons()
    {
        Vector3 centre = Transform.Position;
        foreach (Balloon other in SceneRegistry<Balloon>.InLoadedScenes(Runtime.Scenes))
        {
            if (Vector3.Distance(other.Transform.Position, centre) < BLAST_RADIUS)
            {
                other.ApplyBlastForce(centre);
            }
        }
    }
}
