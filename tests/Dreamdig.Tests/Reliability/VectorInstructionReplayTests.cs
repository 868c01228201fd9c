using System.Text.RegularExpressions;
using Dreamdig.Tests.App;

namespace Dreamdig.Tests.Reliability;

/// <summary>
/// Symptom: a script replayed with AVX2 turned off ended elsewhere than with it on (a ragdoll's arm one ulp off
/// by the eighth frame), because the runtime's matrix and blend operations fuse multiplies and adds only where
/// the processor has FMA. The engine rounds those the same way on every processor now, so a recording made on
/// one machine replays on another.
/// </summary>
public sealed partial class VectorInstructionReplayTests : IDisposable
{
    private const int FRAMES = 6_000;
    private readonly TempDirectory m_root = new("vector-replay");

    public void Dispose() => m_root.Dispose();

    [Fact]
    public async Task A_script_ends_in_one_state_with_or_without_AVX2_FMA_and_any_vector_instructions()
    {
        string scriptFile = Path.Combine(m_root.Path, "script.txt");
        File.WriteAllText(scriptFile, RandomDigScript.Generate(seed: 21, FRAMES));
        Dictionary<string, string>[] settings =
        [
            new(),
            new() { ["DOTNET_EnableAVX2"] = "0" },
            new() { ["DOTNET_EnableHWIntrinsic"] = "0" },
        ];

        string[] ends = await Task.WhenAll(settings.Select((env, i) => Task.Run(() =>
        {
            string dir = Path.Combine(m_root.Path, "run" + i);
            (int code, string err) = GameProcess.Run(env, "--headless", "--frames", FRAMES.ToString(), "--input", scriptFile, "--data-dir", dir);
            Assert.True(code == 0, err);
            Match m = EndStateLine().Match(File.ReadAllText(Path.Combine(dir, "log.txt")));
            Assert.True(m.Success, "the run logged no end state");
            return m.Groups[1].Value;
        })));

        Assert.Equal([ends[0], ends[0]], ends[1..]);
    }

    [GeneratedRegex("end state ([0-9a-f]{16}) at frame")]
    private static partial Regex EndStateLine();
}
