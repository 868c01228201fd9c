namespace Dreamdig.Game;

/// <summary>Names the game assembly for registration with the engine's content types.</summary>
public static class GameAssembly
{
}
