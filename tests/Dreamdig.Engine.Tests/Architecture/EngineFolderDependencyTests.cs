namespace Dreamdig.Engine.Tests.Architecture;

/// <summary>
/// The engine's folders depend on each other only along the edges listed here. A new edge fails the test:
/// either it is a mistake (reach the other subsystem through an interface or the runtime instead), or it is
/// meant, and then it is added here where a reviewer sees it. An edge that has gone must be struck off, so
/// the list only shrinks by intent.
/// </summary>
public sealed class EngineFolderDependencyTests
{
    /// <summary>"From -> To": code in folder From uses a type of folder To.</summary>
    internal static readonly string[] ALLOWED =
    [
        // Everything may use the core object model (objects, components, the runtime, time, the log).
        "Animation -> Core", "Audio -> Core", "CameraRig -> Core", "Content -> Core", "Input -> Core", "Physics -> Core",
        "Ragdoll -> Core", "Rendering -> Core", "Storage -> Core", "UI -> Core",
        // Subsystems whose assets are content files.
        "Animation -> Content", "Audio -> Content", "Rendering -> Content", "UI -> Content",
        // The hosts and the builder are the composition root: they name every system a runtime runs and hand the
        // runtime its input source and preference store; the state fingerprint reads objects and bodies alike.
        "Hosting -> Animation", "Hosting -> Audio", "Hosting -> CameraRig", "Hosting -> Core", "Hosting -> Input",
        "Hosting -> Physics", "Hosting -> Rendering", "Hosting -> Storage", "Hosting -> UI",
        // The component hooks take the physics contact types (OnTriggerEnter(Collider), OnCollisionEnter(Collision)).
        "Core -> Physics",
        // Meshes live in Rendering; the physics builds colliders from them and draws debug wireframes.
        "Physics -> Rendering",
        // The puppet is built from physics bodies and joints.
        "Ragdoll -> Physics",
        // The camera rig drives the rendering camera; renderers hold animated sprites and follow the rig's camera.
        "CameraRig -> Rendering", "Rendering -> Animation", "Rendering -> CameraRig",
        // UI draws through rendering, animates with the animator and reads the pointer.
        "UI -> Animation", "UI -> Input", "UI -> Rendering",
    ];

    [Fact]
    public void Engine_folders_depend_on_each_other_only_along_the_allowed_edges()
    {
        SortedSet<string> edges = EngineFolders.Edges(typeof(EngineRuntime).Assembly);
        string[] added = edges.Except(ALLOWED).ToArray();
        string[] gone = ALLOWED.Except(edges).ToArray();
        Assert.True(added.Length == 0, "new dependency edges between engine folders:\n  " + string.Join("\n  ", added));
        Assert.True(gone.Length == 0, "allowed edges no code makes any more; strike them off the list:\n  " + string.Join("\n  ", gone));
    }
}
