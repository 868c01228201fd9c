namespace Dreamdig.Engine.Animation;

/// <summary>
/// A component whose colour clips can animate ("color.r", "color.a", ...): a renderer's own material,
/// a UI graphic. Clips talk to this interface so animation knows nothing of how colour is drawn.
/// </summary>
public interface IColorTarget
{
    Color AnimatedColor { get; set; }
}
