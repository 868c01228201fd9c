using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>Receives the mouth events of the character's animation clips.</summary>
public sealed class CharacterAnimEvents : Component
{
    [SerializeField] internal Pawn? m_pawn = null;

    public void OpenMouth() => SetMouth(true);

    public void CloseMouth() => SetMouth(false);

    private void SetMouth(bool open)
    {
        if (m_pawn != null)
        {
            m_pawn.OpenMouth(open);
        }
    }
}
