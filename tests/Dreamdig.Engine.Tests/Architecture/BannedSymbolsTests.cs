/*
 * Checks source text against a table of regex rules, each naming the folders where a symbol is
 * banned and the folders let off. One theory takes each rule by name and scans the C# files under
 * src and bench. A second test holds the excuse lists to files that exist and still match. The
 * last two run planted lines through the same rules, with no disk access, to show that the
 * patterns and folder limits catch what they should and spare the rest.
 */
using System.Text.RegularExpressions;

namespace Dreamdig.Engine.Tests.Architecture;

/// <summary>Symbols kept to the layer that owns them: the wall clock and the terminal out of game logic, each library inside its one folder.</summary>
public sealed class BannedSymbolsTests
{
    private const string GAME = "src/Dreamdig.Game/";
    private const string ENGINE = "src/Dreamdig.Engine/";

    /// <summary>
    /// Folders are matched as path prefixes from the repository root, so the closing slash matters:
    /// "src/Dreamdig.Engine/" does not cover "src/Dreamdig.Engine.Raylib/". Names must be unique,
    /// because the tests look a rule up by its name.
    /// </summary>
    internal static readonly BannedSymbolRule[] RULES =
    [
        new("wall clock in game logic", new Regex(@"\b(DateTime|DateTimeOffset)\s*\.\s*(Now|UtcNow|Today)\b"),
            [GAME], [], [], "read the runtime's Clock, so a scripted run repeats"),
        new("terminal output in game code", new Regex(@"\bConsole\s*\.\s*(Write|WriteLine|Error|Out)\b"),
            [GAME], [], [], "write to DebugLog"),
        new("unseeded random in game code", new Regex(@"new\s+(System\.)?Random\s*\(\s*\)"),
            [GAME], [], [], "use GameRandom (seeded per runtime) or a Random with an explicit seed"),
        new("Raylib outside the window backend", new Regex(@"\bRaylib_cs\b"),
            ["src/", "bench/"], ["src/Dreamdig.Engine.Raylib/", "bench/Dreamdig.Bench/RenderFps.cs"], [], "add what you need to the backend interfaces"),
        new("Jitter2 outside the physics folder", new Regex(@"\bJitter2\b"),
            ["src/"], [ENGINE + "Physics/"], [], "add the operation to the physics API (Physics/)"),
        new("Clipper2 outside the terrain", new Regex(@"\bClipper2Lib\b"),
            ["src/"], [GAME + "terrain/"], [], "keep polygon clipping in the game's terrain folder"),
        new("module initialiser", new Regex(@"\[\s*ModuleInitializer\s*\]"),
            ["src/"], [], [], "register frame-loop systems in EngineBuilder"),
    ];

    public static TheoryData<string> RuleNames()
    {
        // The theory receives names instead of rule objects, as xunit can serialise a string and
        // so list each rule as its own test case.
        var data = new TheoryData<string>();
        foreach (BannedSymbolRule rule in RULES)
        {
            data.Add(rule.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void No_source_file_uses_a_banned_symbol(string ruleName)
    {
        // Single throws when two rules share a name, so a duplicate cannot hide behind the first
        // match.
        BannedSymbolRule rule = RULES.Single(r => r.Name == ruleName);
        var violations = new List<string>();
        foreach (string file in RepositoryFiles.CSharpFiles("src").Concat(RepositoryFiles.CSharpFiles("bench")))
        {
            // Violations makes this check too, but asking first avoids reading files the rule does
            // not cover.
            if (rule.AppliesTo(file))
            {
                violations.AddRange(rule.Violations(file, File.ReadAllText(Path.Combine(RepositoryFiles.Root, file))));
            }
        }
        // Asserting after the loop lets one run list every offending line, not just the first.
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Fact]
    public void Every_excused_file_still_exists_and_still_needs_its_excuse()
    {
        foreach (BannedSymbolRule rule in RULES)
        {
            foreach (string file in rule.Excused)
            {
                string path = Path.Combine(RepositoryFiles.Root, file);
                // Existence comes first because ReadAllLines would throw on a missing file and
                // lose the message that says what to do.
                Assert.True(File.Exists(path), $"{rule.Name}: the excused {file} is gone; drop it from the list");
                Assert.True(File.ReadAllLines(path).Any(l => rule.Pattern.IsMatch(l)), $"{rule.Name}: {file} no longer needs its excuse; drop it from the list");
            }
        }
    }

    /// <summary>
    /// One planted line for each rule, at a path inside its banned folders. Add a case here when
    /// adding a rule.
    /// </summary>
    [Theory]
    [InlineData("src/Dreamdig.Game/flow/Planted.cs", "long t = DateTime.Now.Ticks;", "wall clock in game logic")]
    [InlineData("src/Dreamdig.Game/ui/Planted.cs", "    Console.WriteLine(\"hi\");", "terminal output in game code")]
    [InlineData("src/Dreamdig.Game/util/Planted.cs", "var r = new Random();", "unseeded random in game code")]
    [InlineData("src/Dreamdig.Engine/UI/Planted.cs", "using Raylib_cs;", "Raylib outside the window backend")]
    [InlineData("src/Dreamdig.Engine/Ragdoll/Planted.cs", "using Jitter2.Dynamics;", "Jitter2 outside the physics folder")]
    [InlineData("src/Dreamdig.Game/meta/Planted.cs", "using Clipper2Lib;", "Clipper2 outside the terrain")]
    [InlineData("src/Dreamdig.Engine/Audio/Planted.cs", "    [ModuleInitializer]", "module initialiser")]
    public void A_planted_use_is_reported_with_its_file_and_line(string file, string line, string ruleName)
    {
        BannedSymbolRule rule = RULES.Single(r => r.Name == ruleName);
        string violation = Assert.Single(rule.Violations(file, "namespace X;\n" + line + "\n"));
        Assert.StartsWith($"{file}:2: {ruleName}", violation);
    }

    /// <summary>
    /// The first case is spared by comment stripping and the next two by AllowedUnder. The last
    /// lies in "src/Dreamdig/", which the "src/Dreamdig.Game/" prefix does not match.
    /// </summary>
    [Theory]
    [InlineData("src/Dreamdig.Game/flow/Planted.cs", "// DateTime.Now would break replays")]
    [InlineData("src/Dreamdig.Engine.Raylib/Planted.cs", "using Raylib_cs;")]
    [InlineData("src/Dreamdig.Engine/Physics/Planted.cs", "using Jitter2.Dynamics;")]
    [InlineData("src/Dreamdig/GameLauncher.cs", "host.Runtime.Clock = static () => DateTimeOffset.UtcNow;")]
    public void Comments_and_the_owning_folders_are_not_reported(string file, string line)
    {
        Assert.Empty(RULES.SelectMany(r => r.Violations(file, line)));
    }
}
