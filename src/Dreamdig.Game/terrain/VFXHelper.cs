using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Starts and stops a group of particle effects together. The group starts silent: on its first frame it
/// collects every effect on and below its object and stops them. Repeated calls in the same direction do nothing.
/// </summary>
public sealed class VFXHelper : Component
{
    [NonSerialized] public ParticleSystem[] m_particleSystems = Array.Empty<ParticleSystem>();
    public bool m_playing = true;

    public bool IsPlaying => m_playing;

    protected override void Start()
    {
        m_particleSystems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        if (m_playing)
        {
            foreach (ParticleSystem system in m_particleSystems)
            {
                system.Stop(withChildren: false);
            }
            m_playing = false;
        }
    }

    public void StartAll()
    {
        if (m_playing)
        {
            return;
        }
        foreach (ParticleSystem system in m_particleSystems)
        {
            system.Play(withChildren: false);
        }
        m_playing = true;
    }

    public void StopAll()
    {
        if (!m_playing)
        {
            return;
        }
        foreach (ParticleSystem system in m_particleSystems)
        {
            system.Stop(withChildren: false);
        }
        m_playing = false;
    }
}
