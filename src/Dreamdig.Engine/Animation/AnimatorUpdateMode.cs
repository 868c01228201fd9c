namespace Dreamdig.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows with the time scale and stops at 0.</summary>
    NORMAL = 0,
    /// <summary>Real time, for interfaces that move while the game is paused.</summary>
    UNSCALED_TIME = 2,
}
