using System.Reflection;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;

namespace Dreamdig;

/// <summary>The project settings every run of the game shares: content types and the layer collision table.</summary>
public static class GameSetup
{
    public static void Apply()
    {
        ContentTypes.Register(typeof(Dreamdig.Game.GameAssembly).Assembly);
        ContentPaths.SourceRoot ??= SourceContentRoot();
        ConfigurePhysicsLayers();
    }

    /// <summary>The content folder this build was copied from, if this machine still has it.</summary>
    private static string? SourceContentRoot()
    {
        string? root = typeof(GameSetup).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SourceContentRoot")?.Value;
        return root != null && Directory.Exists(root) ? root : null;
    }

    /// <summary>
    /// Tap targets on "TouchControls" exist only for the finger's ray cast: nothing may bump into them,
    /// or a valve's tap box would hold characters up in mid-air. Everything else collides.
    /// </summary>
    public static void ConfigurePhysicsLayers()
    {
        PhysicsLayers.ResetToDefaults();
        int touch = Engine.Layers.NameToLayer("TouchControls");
        for (int layer = 0; layer < PhysicsLayers.COUNT; layer++)
        {
            PhysicsLayers.SetCollision(touch, layer, false);
        }
    }
}
