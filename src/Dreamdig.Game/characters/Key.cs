using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>A key to collect on the way. Unlike a star it is always authored with an effect.</summary>
public sealed class Key : Collectable
{
    protected override void Start()
    {
        if (m_successVFX == null)
        {
            // Taken without an effect it would just blink out: tell the author, and still let it be taken.
            DebugLog.LogError($"Key on '{GameObject.HierarchyPath}' has no m_successVFX");
        }
    }
}
