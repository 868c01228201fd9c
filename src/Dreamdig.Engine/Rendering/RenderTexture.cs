namespace Dreamdig.Engine.Rendering;

/// <summary>
/// An image a camera draws into instead of the screen (<see cref="Camera.TargetTexture"/>). The window backend
/// reads each drawn frame back into <see cref="Pixels"/>, row-major with (0, 0) at the bottom left as in
/// <see cref="Texture2D"/>; without a window it stays as filled.
/// </summary>
public sealed class RenderTexture
{
    private readonly Color[] m_pixels;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, got {width} x {height}");
        }
        Width = width;
        Height = height;
        m_pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How many frames have been read back into the pixels.</summary>
    public int FramesRead { get; private set; }

    public Span<Color> Pixels => m_pixels;

    public Color GetPixel(int x, int y) => m_pixels[y * Width + x];

    /// <summary>The backend's read-back of a drawn frame: <paramref name="rgba"/> holds 8-bit RGBA rows, bottom first.</summary>
    public void ReadBack(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"read-back of {rgba.Length} bytes does not fit a {Width} x {Height} texture", nameof(rgba));
        }
        for (int i = 0; i < m_pixels.Length; i++)
        {
            m_pixels[i] = new Color(rgba[i * 4] / 255f, rgba[i * 4 + 1] / 255f, rgba[i * 4 + 2] / 255f, rgba[i * 4 + 3] / 255f);
        }
        FramesRead++;
    }
}
