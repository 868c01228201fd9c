using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Effects on the character's hips: it starts to bleed a moment after its hips land in spikes, throws up a
/// splash when they go under water after a good while out of it, flies while they are in a fan's air stream
/// and springs a trap door they land on.
/// </summary>
public sealed class HipCollisionDetector : Component
{
    /// <summary>Seconds the hips must have been out of the water before going in splashes again.</summary>
    public const float SPLASH_TIMEOUT = 10.0f;
    public const float BLEED_DELAY = 1.0f;
    public const float SPLASH_LIFETIME = 3.0f;

    [SerializeField] internal Pawn? m_pawn = null;
    [SerializeField] internal GameObject? m_bloodParticles = null;
    [SerializeField] internal GameObject? m_splashParticleSystem = null;
    [NonSerialized] internal bool m_alreadyBleeding;
    [NonSerialized] internal float m_splashTimer;

    public bool AlreadyBleeding => m_alreadyBleeding;

    protected override void Update()
    {
        if (!GameController.Exist)
        {
            return;
        }
        Vector3 hips = HipsPosition();
        SpikeBoxManager? spikes = Runtime.Services.Find<SpikeBoxManager>();
        if (m_bloodParticles != null && !m_alreadyBleeding && spikes != null && spikes.IsInSpikeBox(hips) > 0f)
        {
            m_alreadyBleeding = true;
            GameAudio.PlayOneShot(sounds => sounds.SpikesHit);
            StartCoroutine(Bleed());
        }
        CheckForEnteringWater(hips);
    }

    /// <summary>Every physics step inside an air stream renews the wind, so a fan that changes its wind is felt at once.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        FanVolume? fan = other.GetComponent<FanVolume>();
        if (fan != null && m_pawn != null)
        {
            m_pawn.EnteredFanVolume(fan);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        FanVolume? fan = other.GetComponent<FanVolume>();
        if (fan != null && m_pawn != null)
        {
            m_pawn.LeftFanVolume(fan);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        TrapDoor? door = other.GetComponent<TrapDoor>();
        if (door != null)
        {
            door.OnTriggered();
        }
    }

    private Vector3 HipsPosition() => m_pawn != null ? m_pawn.HipsPosition() : Transform.Position;

    private IEnumerator Bleed()
    {
        yield return new WaitForSeconds(BLEED_DELAY);
        if (m_bloodParticles != null)
        {
            m_bloodParticles.SetActive(true);
        }
    }

    private void CheckForEnteringWater(Vector3 hips)
    {
        WaterBoxManager? water = Runtime.Services.Find<WaterBoxManager>();
        if (water == null)
        {
            return;
        }
        m_splashTimer = MathF.Max(m_splashTimer - Time.DeltaTime, 0f);
        float depth = water.UnderWaterDistance(hips, out _);
        if (depth > water.BubbleSurfaceOffset)
        {
            // The timer is topped up on every frame under water, so only a long spell out of it splashes again.
            if (m_splashTimer == 0f)
            {
                SpawnSplash(depth, water.BubbleSurfaceOffset);
            }
            m_splashTimer = SPLASH_TIMEOUT;
        }
    }

    /// <summary>Makes the splash just under the surface above the hips, lifted as the stage's depth skew draws it.</summary>
    private void SpawnSplash(float surfaceOffset, float bubbleSurfaceOffset)
    {
        GameAudio.PlayOneShot(sounds => sounds.Splash);
        if (m_splashParticleSystem == null)
        {
            return;
        }
        Vector3 position = HipsPosition() + Vector3.UnitY * (surfaceOffset - bubbleSurfaceOffset);
        position.Y += GameController.Instance.SkewValue * position.Z;
        GameObject splash = Instantiate(m_splashParticleSystem, position, Quat.Euler(-90f, 0f, 0f));
        Destroy(splash, SPLASH_LIFETIME);
    }
}
