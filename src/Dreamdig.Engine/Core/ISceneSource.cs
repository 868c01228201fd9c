namespace Dreamdig.Engine;

/// <summary>Builds scenes by name: the content files in the game, hand-built scenes in tests.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Creates the scene's objects as dormant roots of <paramref name="scene"/>; they are woken by the caller.</summary>
    void Populate(string sceneName, Scene scene);
}
