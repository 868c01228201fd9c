using System.Reflection;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;

namespace Dreamdig.Game;

/// <summary>What every run of the game sets up: the content types and, on each runtime, the game's project settings.</summary>
public static class GameSetup
{
    /// <summary>What needs no runtime: the game's content types and where this build's content came from.</summary>
    public static void Apply()
    {
        ContentTypes.Register(typeof(GameAssembly).Assembly);
        ContentPaths.SourceRoot ??= SourceContentRoot();
    }

    /// <summary>Everything, on <paramref name="runtime"/>: its layer names and collision table come from content/ProjectSettings.json.</summary>
    public static void Apply(EngineRuntime runtime)
    {
        Apply();
        ProjectSettings.Apply(ProjectSettings.Load(ProjectSettings.DefaultFile), runtime);
    }

    /// <summary>The content folder this build was copied from, if this machine still has it.</summary>
    private static string? SourceContentRoot()
    {
        string? root = typeof(GameSetup).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SourceContentRoot")?.Value;
        return root != null && Directory.Exists(root) ? root : null;
    }
}
