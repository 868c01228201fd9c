using Dreamdig.Engine.Content;
using HXGameplay;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>The level list is the one list of stages: the scenes the game can load follow from it.</summary>
public sealed class StageListTests
{
    [Fact]
    public void The_build_list_is_the_start_up_scene_then_every_scene_the_level_list_names()
    {
        ContentSceneSource source = StageList.CreateSceneSource();

        // The build list's own scenes first: the start-up scene, then the tournament's results area.
        Assert.Equal(["Main", "TournamentArea"], source.BuildList.Take(2));
        Assert.Equal([.. ShippedStages.List.SceneNames(), StageList.CAPTURE_SCENE], source.BuildList.Skip(2));
    }

    [Fact]
    public void Every_scene_file_is_a_scene_the_game_can_load()
    {
        IReadOnlyList<string> buildList = StageList.CreateSceneSource().BuildList;

        string[] orphans = Directory.GetFiles(ContentPaths.ScenesDirectory, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => !buildList.Contains(name!))
            .ToArray()!;

        Assert.True(orphans.Length == 0, "scene files no list names (add them to Resources/Levels/SceneList.json): " + string.Join(", ", orphans));
    }

    [Fact]
    public void Stages_are_named_as_the_player_counts_them()
    {
        Assert.Equal("5-2", StageList.DisplayName(4, 1));
        Assert.Equal((0, 1), ShippedStages.List.ParseStage("1-2"));
    }
}
