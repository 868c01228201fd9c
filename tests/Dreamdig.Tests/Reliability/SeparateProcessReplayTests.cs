using System.Text.RegularExpressions;
using Dreamdig.Tests.App;

namespace Dreamdig.Tests.Reliability;

/// <summary>
/// Symptom: a stage's shipped solution won in one test run and lost in the next, and two headless runs of the same
/// stage ended in different states. Jitter2 seeds its pair hash with the process's random hash seed, so the order in
/// which new contacts were found (and solved) changed from process to process; the physics world now solves in a
/// repeatable order.
/// </summary>
public sealed partial class SeparateProcessReplayTests : IDisposable
{
    private readonly TempDirectory m_root = new("replay");

    [Theory]
    [InlineData("3-1")]
    [InlineData("3-3")]
    public async Task A_stage_solution_played_in_three_processes_ends_in_one_state(string stage)
    {
        Task<string>[] runs = Enumerable.Range(0, 3).Select(i => Task.Run(() =>
        {
            string dir = Path.Combine(m_root.Path, stage + "-" + i);
            (int code, string err) = GameProcess.Run("--headless", "--stage", stage, "--solution", "--frames", "400", "--data-dir", dir);
            Assert.True(code == 0, err);
            Match m = EndStateLine().Match(File.ReadAllText(Path.Combine(dir, "log.txt")));
            Assert.True(m.Success, "the run logged no end state");
            return m.Groups[1].Value;
        })).ToArray();

        string[] ends = await Task.WhenAll(runs);

        Assert.Single(ends.Distinct());
    }

    public void Dispose() => m_root.Dispose();

    [GeneratedRegex("end state ([0-9a-f]{16}) at frame")]
    private static partial Regex EndStateLine();
}
