using System.Buffers.Binary;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// An image for materials: either a PNG file the window backend loads, or pixels filled in code.
/// Headless code can still read its size (taken from the PNG header).
/// </summary>
public sealed class Texture2D
{
    // Content names it by path: Resources runs this before the type's first load.
    static Texture2D() => Resources.RegisterLoader(RenderingContent.LoadTexture);

    private readonly Color[]? m_pixels;
    private int m_version;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, got {width} x {height}");
        }
        Width = width;
        Height = height;
        m_pixels = new Color[width * height];
        Array.Fill(m_pixels, Color.White);
        Name = "Texture";
    }

    private Texture2D(string filePath, int width, int height)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
        Name = Path.GetFileNameWithoutExtension(filePath);
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG this texture is loaded from, or null for a texture filled in code.</summary>
    public string? FilePath { get; }

    /// <summary>Bilinear filtering when true (the default), nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat outside [0, 1] when true; clamp to the edge when false (the default), so a picture never bleeds its far edge into its near one.</summary>
    public bool Repeat { get; set; }

    /// <summary>Bumps on <see cref="Apply"/> so the backend knows to upload the pixels again.</summary>
    public int Version => m_version;

    /// <summary>Row-major pixels with (0, 0) at the bottom left, or null for a file texture.</summary>
    public ReadOnlySpan<Color> Pixels => m_pixels;

    /// <summary>Opens a PNG, checking it exists and reading its size; the pixels are decoded by the window backend.</summary>
    public static Texture2D FromFile(string path)
    {
        byte[] header = new byte[24];
        using (FileStream stream = File.OpenRead(path))
        {
            if (stream.Read(header, 0, header.Length) < header.Length || !IsPngHeader(header))
            {
                throw new InvalidDataException($"{path}: not a PNG image");
            }
        }
        int width = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20, 4));
        return new Texture2D(Path.GetFullPath(path), width, height);
    }

    public Color GetPixel(int x, int y) => PixelArray()[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => PixelArray()[Index(x, y)] = color;

    public void Fill(Color color) => Array.Fill(PixelArray(), color);

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => m_version++;

    private Color[] PixelArray()
        => m_pixels ?? throw new InvalidOperationException($"texture {Name} comes from {FilePath}; its pixels are not editable");

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width} x {Height}");
        }
        return y * Width + x;
    }

    private static bool IsPngHeader(ReadOnlySpan<byte> h)
        => h[0] == 0x89 && h[1] == (byte)'P' && h[2] == (byte)'N' && h[3] == (byte)'G'
           && h[12] == (byte)'I' && h[13] == (byte)'H' && h[14] == (byte)'D' && h[15] == (byte)'R';
}
