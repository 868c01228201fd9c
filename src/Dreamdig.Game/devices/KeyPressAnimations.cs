using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Rendering;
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
    /// <summary>
    /// Listen only while the debug drawing (F3) is shown: on a character every stage has, a stray key press
    /// would otherwise stand a player's character up in the middle of a dig.
    /// </summary>
    [SerializeField] internal bool m_onlyWithDebugDrawing = false;

    protected override void Update()
    {
        if (m_pawn == null || (m_onlyWithDebugDrawing && !Graphics.DebugOverlayVisible))
        {
            return;
        }
        // Asleep in bed or dead, the character's stage is decided; standing it up would undo what it shows.
        if (m_pawn.CurrentState is Pawn.State.ASLEEP or Pawn.State.DEAD)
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
