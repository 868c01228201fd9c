namespace Dreamdig.Game.DevTools;

/// <summary>A stage solution that cannot be played, naming its file and line.</summary>
public sealed class SolutionException : Exception
{
    public SolutionException(string file, int line, string message)
        : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
    }

    public string File { get; }

    public int Line { get; }
}
