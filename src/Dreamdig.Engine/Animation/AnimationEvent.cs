namespace Dreamdig.Engine.Animation;

/// <summary>
/// A method call at a time of a clip: {"m_time": seconds, "m_function": "OpenMouth", "m_argument": "optional"}.
/// The method is looked for on every component of the animator's object, taking no argument or one string.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float m_time;
    public string m_function = "";
    public string? m_argument;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string function, string? argument = null)
    {
        m_time = time;
        m_function = function;
        m_argument = argument;
    }

    public float Time => m_time;

    public string Function => m_function;

    public string? Argument => m_argument;
}
