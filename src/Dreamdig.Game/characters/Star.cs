namespace Dreamdig.Game.Characters;

/// <summary>A star to collect on the way; its effect is optional.</summary>
public sealed class Star : Collectable
{
}
