using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Gives a material a grainy sand texture made in code: speckles of lighter and darker grains over soft
/// patches of shade, tiling seamlessly. The same seed always gives the same grains. A material that already
/// has a texture keeps it.
/// </summary>
public sealed class SandGrainTexture : Component
{
    public Material? m_material;
    public int m_size = 128;
    public int m_seed = 7;
    public float m_grainContrast = 0.16f;
    public float m_patchContrast = 0.07f;

    protected override void Awake()
    {
        if (m_material == null || m_material.MainTexture != null)
        {
            return;
        }
        m_material.MainTexture = Generate(Math.Clamp(m_size, 8, 1024), m_seed, m_grainContrast, m_patchContrast);
    }

    /// <summary>A tileable grey-scale grain pattern around white, to be tinted by the material's colour.</summary>
    public static Texture2D Generate(int size, int seed, float grainContrast, float patchContrast)
    {
        var texture = new Texture2D(size, size) { Name = "SandGrain", Smooth = true, Repeat = true };
        var random = new Random(seed);
        var shade = new float[size * size];
        for (int i = 0; i < shade.Length; i++)
        {
            shade[i] = (float)(random.NextDouble() - 0.5) * grainContrast;
        }
        // Scatter a few larger grains, wrapping at the borders so the tile repeats without seams.
        int grains = size * size / 40;
        for (int g = 0; g < grains; g++)
        {
            int cx = random.Next(size);
            int cy = random.Next(size);
            float value = (float)(random.NextDouble() - 0.45) * grainContrast * 2.2f;
            for (int dy = 0; dy <= 1; dy++)
            {
                for (int dx = 0; dx <= 1; dx++)
                {
                    shade[(cy + dy) % size * size + (cx + dx) % size] += value;
                }
            }
        }
        var patches = new TileableNoise(random, 8);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float v = Math.Clamp(0.9f + patchContrast * patches.At(x / (float)size, y / (float)size) + shade[y * size + x], 0f, 1f);
                texture.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        }
        texture.Apply();
        return texture;
    }
}
