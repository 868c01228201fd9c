namespace Dreamdig.Engine.InputSystem;

/// <summary>Where a frame's input comes from: the window, a script, or nothing.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the input for frame number <paramref name="frameNumber"/> (1 is the first frame).</summary>
    void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame);
}
