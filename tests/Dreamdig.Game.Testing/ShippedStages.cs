using Dreamdig.Engine.Content;
using Dreamdig.Game.DevTools;
using HXGameplay;

namespace Dreamdig.Game.Testing;

/// <summary>The shipped level list and the solution files beside its stages.</summary>
public static class ShippedStages
{
    private static readonly Lazy<StageList> s_list = new(() =>
    {
        GameSetup.Apply();
        return StageList.Load();
    });

    public static StageList List => s_list.Value;

    public static IReadOnlyList<string> SceneNames => List.Stages().Select(s => s.Scene).ToList();

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (string scene in SceneNames)
        {
            data.Add(scene);
        }
        return data;
    }

    public static StageSolution Solution(string scene)
    {
        string file = StageSolution.FileFor(scene);
        Assert.True(File.Exists(file), $"{scene} has no solution: write one at {file} (record it with --stage and --record {scene}.solution)");
        return StageSolution.Load(file, SceneNames);
    }

    /// <summary>Where a stage scene stands in the level list, zero-based; tests that need a particular stage find it by name.</summary>
    public static (int Level, int Stage) PositionOf(string scene)
    {
        (int level, int stage, _) = List.Stages().Single(s => s.Scene == scene);
        return (level, stage);
    }

    /// <summary>The stage scene at a zero-based (level, stage).</summary>
    public static string SceneAt(int level, int stage) => List.StageScene(level, stage);

    public static string ScenesDirectory => Path.Combine(ContentRoot, "Scenes");

    /// <summary>The shipped content beside the test assembly, as the built game has it.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
