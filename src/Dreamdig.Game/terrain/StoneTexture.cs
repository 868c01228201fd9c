using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Gives the material of the renderer beside it a stone texture made in code, unless it has one already:
/// soft mottling in two sizes, fine grain, pale mineral flecks and a few thin dark cracks, tiling without
/// seams and tinted by the material's colour. The same seed always gives the same stone; the texture is made
/// once per material, however many stones share it.
/// </summary>
public sealed class StoneTexture : Component
{
    [SerializeField] internal int m_size = 128;
    [SerializeField] internal int m_seed = 11;

    protected override void Awake()
    {
        Material? material = GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material == null || material.MainTexture != null)
        {
            return;
        }
        material.MainTexture = Generate(Math.Clamp(m_size, 16, 1024), m_seed);
    }

    /// <summary>A tileable stone pattern around a light grey, to be tinted by the material's colour.</summary>
    public static Texture2D Generate(int size, int seed)
    {
        var random = new Random(seed);
        var shade = new float[size * size];
        TileableNoise broad = new(random, 4), mottle = new(random, 9), fine = new(random, 23);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                shade[y * size + x] = 0.84f + 0.13f * broad.At(u, v) + 0.10f * mottle.At(u, v) + 0.06f * fine.At(u, v)
                    + (float)(random.NextDouble() - 0.5) * 0.07f;
            }
        }
        // Pale flecks of another mineral, a pixel or two across.
        for (int f = size * size / 90; f > 0; f--)
        {
            int cx = random.Next(size), cy = random.Next(size);
            float lift = 0.08f + 0.08f * (float)random.NextDouble();
            shade[cy * size + cx] += lift;
            if (random.Next(3) == 0)
            {
                shade[cy * size + (cx + 1) % size] += lift * 0.6f;
            }
        }
        // Thin cracks: wandering lines, darker at their middle, wrapping at the borders.
        for (int c = 0; c < 5; c++)
        {
            float px = random.Next(size), py = random.Next(size);
            double heading = random.NextDouble() * Math.Tau;
            int length = size / 4 + random.Next(size / 3);
            for (int s = 0; s < length; s++)
            {
                heading += (random.NextDouble() - 0.5) * 0.7;
                px += (float)Math.Cos(heading);
                py += (float)Math.Sin(heading);
                float depth = 0.3f * MathF.Sin(MathF.PI * s / length);
                int ix = ((int)MathF.Floor(px) % size + size) % size, iy = ((int)MathF.Floor(py) % size + size) % size;
                shade[iy * size + ix] -= depth;
                shade[iy * size + (ix + 1) % size] -= depth * 0.6f;
                // A lit lip on one side of the crack, as light catches its edge.
                shade[(iy + 1) % size * size + ix] += depth * 0.3f;
            }
        }
        var texture = new Texture2D(size, size) { Name = "Stone", Smooth = true, Repeat = true };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float g = Math.Clamp(shade[y * size + x], 0f, 1f);
                // A faint warm and cool drift, so the grey is not flat paint.
                float warm = 0.025f * (float)Math.Sin((x + 2 * y) * Math.Tau / size);
                texture.SetPixel(x, y, new Color(Math.Clamp(g + warm, 0f, 1f), g, Math.Clamp(g - warm, 0f, 1f), 1f));
            }
        }
        texture.Apply();
        return texture;
    }
}
