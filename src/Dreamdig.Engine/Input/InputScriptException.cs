namespace Dreamdig.Engine.InputSystem;

/// <summary>A malformed input script, naming the file and line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string source, int line, string message)
        : base($"{source}:{line}: {message}")
    {
        Line = line;
    }

    public int Line { get; }
}
