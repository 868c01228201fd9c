namespace Dreamdig.Engine.Raylib;

/// <summary>The asked-for window is larger than the screen it would open on; nothing was opened.</summary>
public sealed class WindowSizeException : Exception
{
    public WindowSizeException(string message)
        : base(message)
    {
    }
}
