using System.Text.RegularExpressions;

namespace Dreamdig.Engine.Tests.Architecture;

/// <summary>
/// A symbol that code under some folders must not use: a pattern, where it is banned, the files excused
/// for now (each with its reason in the rule list), and what to use instead.
/// </summary>
internal sealed record BannedSymbolRule(string Name, Regex Pattern, string[] BannedUnder, string[] AllowedUnder, string[] Excused, string Instead)
{
    public bool AppliesTo(string file) =>
        BannedUnder.Any(file.StartsWith) && !AllowedUnder.Any(file.StartsWith) && !Excused.Contains(file);

    /// <summary>"file:line: rule: text, use ... instead" for every line of <paramref name="text"/> that breaks the rule.</summary>
    public IEnumerable<string> Violations(string file, string text)
    {
        if (!AppliesTo(file))
        {
            yield break;
        }
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string code = StripComment(lines[i]);
            if (Pattern.IsMatch(code))
            {
                yield return $"{file}:{i + 1}: {Name}: '{lines[i].Trim()}'; {Instead}";
            }
        }
    }

    /// <summary>The line without a trailing // comment or a /// doc line, so prose may name what code may not use.</summary>
    private static string StripComment(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return comment >= 0 ? line[..comment] : line;
    }
}
