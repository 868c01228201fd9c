using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>The characters of the stage a component is in, for devices that tie onto one once it is spawned.</summary>
public static class StageCharacter
{
    /// <summary>The stage's first character, or null while none has been spawned (or outside a stage).</summary>
    public static Pawn? FirstOf(Component near)
    {
        if (near.GameObject.Scene == null)
        {
            return null;
        }
        foreach (Pawn pawn in SceneRegistry<Pawn>.Of(near).Items)
        {
            return pawn;
        }
        return null;
    }
}
