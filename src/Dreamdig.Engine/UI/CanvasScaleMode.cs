namespace Dreamdig.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <c>m_scaleFactor</c> pixels whatever the screen.</summary>
    CONSTANT_PIXEL_SIZE = 0,
    /// <summary>The canvas keeps the reference resolution's proportions, matched to the screen's width, height or between.</summary>
    SCALE_WITH_SCREEN_SIZE = 1,
}
