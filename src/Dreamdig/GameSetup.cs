using Dreamdig.Engine.Content;

namespace Dreamdig;

/// <summary>Makes the game's components nameable from content files.</summary>
public static class GameSetup
{
    public static void RegisterContentTypes()
    {
        ContentTypes.Register(typeof(Dreamdig.Game.GameAssembly).Assembly);
    }
}
