namespace Dreamdig.Engine.InputSystem;

/// <summary>No input at all: nothing pressed, pointer at the top left.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        frame.PointerHeld = false;
        frame.KeysHeld.Clear();
        frame.KeysTapped.Clear();
    }
}
