using Dreamdig.Game.DevTools;
using HXGameplay;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>
/// Every star of a shipped stage can be taken in a win: beside a stage with stars lies its star dig
/// (Scenes/&lt;Stage&gt;.stars, in the solution format), a harder dig than the solution that goes out of its
/// way through every star, replayed here on the real physics.
/// </summary>
public sealed class StarDigTests
{
    public const string FILE_EXTENSION = ".stars";

    public static TheoryData<string> Stages => ShippedStages.Scenes();

    /// <summary>
    /// Stages that keep the one star they had, for which no dig searched so far took it and still won: each
    /// leaves this list when its star dig is written (or its star is moved where a dig takes it).
    /// </summary>
    private static readonly string[] s_starsWithoutADigYet =
    {
        "Water-1", "L02-S2", "Water-2", "Drill-2", "Drill-5", "Flood-2", "Flood-3", "Plan-1", "Final-1",
    };

    private static string StarDigFile(string scene) => Path.Combine(ShippedStages.ScenesDirectory, scene + FILE_EXTENSION);

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_with_stars_has_a_dig_that_takes_every_one_and_still_wins(string scene)
    {
        string file = StarDigFile(scene);
        bool hasStars = File.ReadAllText(Path.Combine(ShippedStages.ScenesDirectory, scene + ".json")).Contains("Prefabs/Props/Star");
        if (s_starsWithoutADigYet.Contains(scene))
        {
            Assert.True(hasStars && !File.Exists(file), $"{scene} is listed as a stage with a star and no star dig, which it is not: take it off the list");
            return;
        }
        if (!File.Exists(file))
        {
            Assert.False(hasStars, $"{scene} has stars but no dig that takes them: write one at {file}");
            return;
        }
        StageSolution dig = StageSolution.Load(file, ShippedStages.SceneNames);
        Assert.Equal(scene, dig.Stage);
        var player = new SolutionPlayer(dig);
        using var run = new SolutionRun(scene, player);

        bool won = run.PlayThrough(player, dig, out string where);

        GameManager game = GameManager.Instance;
        Assert.True(game.StarsInStage > 0, $"{file} is beside a stage without stars");
        Assert.True(won, $"{file}: the star dig does not win ({where}); it took {game.StarsTaken} of {game.StarsInStage} stars");
        Assert.Equal(game.StarsInStage, game.StarsTaken);
    }
}
