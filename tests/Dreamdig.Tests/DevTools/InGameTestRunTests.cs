/*
 * Runs the built game's own tests once in a temporary folder, then reads the EDIT and PLAY result
 * files from that folder and requires a true Result in every row.
 */
using System.Text.Json;
using Dreamdig.Tests.App;
using HXTools;

namespace Dreamdig.Tests.DevTools;

/// <summary>The shipped --unit-tests run: the built game runs its in-game tests headless and writes their results.</summary>
public sealed class InGameTestRunTests : IDisposable
{
    private readonly TempDirectory m_dir = new("unittests");

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void The_shipped_game_runs_its_in_game_tests_headless_and_all_pass()
    {
        (int code, string output) = GameProcess.RunIn(m_dir.Path, "--unit-tests", "--data-dir", Path.Combine(m_dir.Path, "data"));

        Assert.True(code == 0, output);
        foreach (string mode in new[] { "EDIT", "PLAY" })
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(HXUnitTestNodeManager.ResultsPath(mode, m_dir.Path)));
            JsonElement[] rows = doc.RootElement.GetProperty("UnitTestInfo").EnumerateArray().ToArray();
            // Assert.All passes on an empty list, so without this check a run that found no tests
            // would look like a success.
            Assert.NotEmpty(rows);
            Assert.All(rows, r => Assert.True(r.GetProperty("Result").GetBoolean(), r.GetProperty("TestName").GetString()));
        }
        Assert.DoesNotContain("FAIL", output);
    }
}
