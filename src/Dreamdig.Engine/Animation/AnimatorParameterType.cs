namespace Dreamdig.Engine.Animation;

public enum AnimatorParameterType
{
    FLOAT = 1,
    BOOL = 2,
    /// <summary>A flag that stays set until a transition uses it or it is reset.</summary>
    TRIGGER = 3,
}
