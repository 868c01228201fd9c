using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A crate that a hazard smashes: a moment after the first contact with something on the "Hazard" layer it
/// bursts into its pieces (an inactive child that is set free) and is gone. It breaks once.
/// </summary>
public sealed class WoodenCrate : Component
{
    public const float DELAY_BETWEEN_IMPACT_AND_EXPLOSION = 0.3f;
    public const float DELAY_RANDOM_RANGE = 0.04f;
    public const float BURST_LIFETIME = 0.5f;

    [SerializeField] internal GameObject? m_burstEffect = null;
    [NonSerialized] internal int m_hazardLayer = -1;
    [NonSerialized] internal bool m_triggered;

    public bool Triggered => m_triggered;

    protected override void Start() => m_hazardLayer = Layers.NameToLayer(DeviceLayers.HAZARD);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (m_triggered || collision.GameObject.Layer != m_hazardLayer)
        {
            return;
        }
        m_triggered = true;
        StartCoroutine(Burst());
    }

    private IEnumerator Burst()
    {
        yield return new WaitForSeconds(DELAY_BETWEEN_IMPACT_AND_EXPLOSION + GameRandom.Range(-DELAY_RANDOM_RANGE, DELAY_RANDOM_RANGE));
        if (m_burstEffect != null)
        {
            m_burstEffect.Transform.SetParent(null, worldPositionStays: true);
            m_burstEffect.SetActive(true);
            Destroy(m_burstEffect, BURST_LIFETIME);
        }
        Destroy(GameObject);
    }
}
