using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>Marks a character as one the computer plays; it carries no behaviour of its own.</summary>
public sealed class CharacterAIController : Component
{
}
