using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Devices;

/// <summary>Developer aid: keys that make a character play a named animation from wherever it lies.</summary>
public sealed class KeyPressAnimations : Component
{
    [Serializable]
    public sealed class KeyPressPair
    {
        public KeyCode keyCode = KeyCode.None;
        public string animation = "";
    }

    [SerializeField] internal KeyPressPair[] m_keyPressPairs = [];
    [SerializeField] internal Pawn? m_pawn = null;

    protected override void Update()
    {
        if (m_pawn == null)
        {
            return;
        }
        foreach (KeyPressPair pair in m_keyPressPairs)
        {
            if (Input.GetKeyDown(pair.keyCode))
            {
                m_pawn.StartCoroutine(m_pawn.DoAnimationFromRagdoll(pair.animation));
            }
        }
    }
}
