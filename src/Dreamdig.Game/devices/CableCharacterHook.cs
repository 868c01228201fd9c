using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Ties the end of a cable to the first character of its stage as soon as the character is there (a spawner
/// makes it on its first frame), by one of its ragdoll's bodies: a winch that lowers a character on a harness.
/// The character hangs limp while it is tied on.
/// </summary>
public sealed class CableCharacterHook : Component
{
    [SerializeField] internal Cable? m_cable = null;
    /// <summary>Which body of the ragdoll: 0 the hips, 1 the spine, 2 the head.</summary>
    [SerializeField] internal int m_muscle = 1;
    /// <summary>Where on that body, in its own frame.</summary>
    [SerializeField] internal Vector3 m_anchor = new(0f, 0.25f, 0f);

    [NonSerialized] private bool m_hooked;
    [NonSerialized] private bool m_reported;

    public Pawn? Character { get; private set; }

    protected override void Update()
    {
        if (m_hooked)
        {
            // On a harness the character hangs limp: standing up would pin its ragdoll to a body the rope does not hold.
            if (Character != null && Character.IsStanding)
            {
                Character.FallOver();
            }
            return;
        }
        if (m_cable == null)
        {
            Report($"cable hook '{GameObject.HierarchyPath}' has no cable; it ties nothing");
            return;
        }
        Pawn? pawn = StageCharacter.FirstOf(this);
        if (pawn == null)
        {
            return;
        }
        Rigidbody? body = pawn.Puppet != null && m_muscle >= 0 && m_muscle < pawn.Puppet.Muscles.Count ? pawn.Puppet.Muscles[m_muscle].Rigidbody : null;
        if (body == null)
        {
            Report($"cable hook '{GameObject.HierarchyPath}': the character has no ragdoll body {m_muscle}; it ties nothing");
            return;
        }
        m_cable.Links.Add(CableLink.Attachment(body, m_anchor, Vector3.Zero));
        Character = pawn;
        m_hooked = true;
        pawn.FallOver();
    }

    private void Report(string message)
    {
        if (!m_reported)
        {
            m_reported = true;
            DebugLog.Log(message);
        }
    }
}
