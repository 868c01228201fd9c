namespace Dreamdig.Engine.Animation;

/// <summary>
/// Where a layer's current state stands. The whole part of <see cref="NormalizedTime"/> counts the
/// cycles played and the fraction is the progress in the current one; a state that does not loop
/// keeps counting past 1 while it holds its last pose.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => Name == name;

    /// <summary>The non-looping state has played to its end.</summary>
    public bool IsFinished => NormalizedTime >= 1f;
}
