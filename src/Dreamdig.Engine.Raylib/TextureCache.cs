/*
 * Keeps one GPU texture per engine texture and uploads it again when that texture's Version
 * changes. Get is the way in: it returns the stored copy while the versions match, otherwise it
 * releases the old copy and has Load build a new one from the file or the pixel array. Uploading
 * needs Raylib's window to be open, from the constructor on.
 */
using Raylib_cs;
using EngineTexture = Dreamdig.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Engine textures on the GPU. Images are stored bottom row first, so texture coordinate (0, 0) is the
/// picture's bottom left as it is for every mesh here; PNG files are flipped on load to match.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Keyed by reference, because engine objects compare equal to each other once destroyed.
    /// Version is the one that was uploaded.
    /// </summary>
    private readonly Dictionary<EngineTexture, (RlTexture Texture, int Version)> m_textures = new(ReferenceEqualityComparer.Instance);

    public TextureCache()
    {
        White = new RlTexture
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // Only alpha falls towards the edge while the colour stays white, so filtering does not
        // darken the rim.
        Image spot = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        SoftSpot = RL.LoadTextureFromImage(spot);
        RL.UnloadImage(spot);
        RL.SetTextureFilter(SoftSpot, TextureFilter.Bilinear);
    }

    /// <summary>Raylib's own 1 x 1 white texture, for materials without one.</summary>
    public RlTexture White { get; }

    /// <summary>A round spot fading to clear at its edge: the default particle.</summary>
    public RlTexture SoftSpot { get; }

    /// <summary>
    /// A returned handle is unloaded once a later call sees a new Version, so ask again for each
    /// use.
    /// </summary>
    public RlTexture Get(EngineTexture? texture)
    {
        if (texture == null)
        {
            return White;
        }
        if (m_textures.TryGetValue(texture, out (RlTexture Texture, int Version) entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }
        // A miss leaves entry at its default, with Id 0; any other Id is an outdated copy.
        if (entry.Texture.Id != 0)
        {
            RL.UnloadTexture(entry.Texture);
        }
        RlTexture loaded = Load(texture);
        m_textures[texture] = (loaded, texture.Version);
        return loaded;
    }

    /// <summary>
    /// White is left alone because it is Raylib's own default texture.
    /// </summary>
    public void Dispose()
    {
        foreach ((RlTexture texture, int _) in m_textures.Values)
        {
            RL.UnloadTexture(texture);
        }
        m_textures.Clear();
        RL.UnloadTexture(SoftSpot);
    }

    private static RlTexture Load(EngineTexture texture)
    {
        RlTexture result;
        if (texture.FilePath != null)
        {
            Image image = RL.LoadImage(texture.FilePath);
            if (image.Width == 0)
            {
                throw new InvalidDataException($"{texture.FilePath}: could not be decoded as an image");
            }
            RL.ImageFlipVertical(ref image);
            result = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
        }
        else
        {
            // Pixels are uploaded in the order given, without the flip that files get.
            ReadOnlySpan<Color> pixels = texture.Pixels;
            byte[] rgba = new byte[pixels.Length * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                rgba[i * 4] = ToByte(pixels[i].R);
                rgba[i * 4 + 1] = ToByte(pixels[i].G);
                rgba[i * 4 + 2] = ToByte(pixels[i].B);
                rgba[i * 4 + 3] = ToByte(pixels[i].A);
            }
            // This image only gives the texture its size and RGBA format; UpdateTexture then
            // overwrites its white pixels.
            Image image = RL.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(255, 255, 255, 255));
            result = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.UpdateTexture(result, rgba);
        }
        // Set only on load, so a changed Smooth or Repeat shows once Version changes too.
        RL.SetTextureFilter(result, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(result, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return result;
    }

    /// <summary>
    /// Out-of-range channels are clamped: 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
