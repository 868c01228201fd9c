using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>
/// Sizes its canvas for the screen. Scaling with the screen size, the canvas is laid out for the
/// reference resolution and scaled by a blend of the width and height ratios: 0 matches the width,
/// 1 the height. The blend is taken on a logarithmic scale, so halving one side and doubling the
/// other cancel out at 0.5.
/// </summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode m_uiScaleMode = CanvasScaleMode.CONSTANT_PIXEL_SIZE;
    private Vector2 m_referenceResolution = new(800f, 600f);
    private float m_matchWidthOrHeight;
    private float m_scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode
    {
        get => m_uiScaleMode;
        set => m_uiScaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set => m_referenceResolution = value;
    }

    public float MatchWidthOrHeight
    {
        get => m_matchWidthOrHeight;
        set => m_matchWidthOrHeight = Mathf.Clamp01(value);
    }

    public float ScaleFactor
    {
        get => m_scaleFactor;
        set => m_scaleFactor = value;
    }

    /// <summary>Pixels per canvas unit on a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public float ScaleFor(int width, int height)
    {
        if (m_uiScaleMode == CanvasScaleMode.CONSTANT_PIXEL_SIZE || m_referenceResolution.X <= 0f || m_referenceResolution.Y <= 0f)
        {
            return m_scaleFactor > 0f ? m_scaleFactor : 1f;
        }
        float logWidth = MathF.Log2(width / m_referenceResolution.X);
        float logHeight = MathF.Log2(height / m_referenceResolution.Y);
        float match = Mathf.Clamp01(m_matchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
