namespace Dreamdig.Game.Terrain;

/// <summary>
/// Smooth value noise on a grid of <c>cells</c> by <c>cells</c> that wraps at its borders, in [-1, 1]: soft
/// patches for textures made in code that must tile without seams.
/// </summary>
internal sealed class TileableNoise
{
    private readonly float[] m_values;
    private readonly int m_cells;

    /// <summary>Draws the grid's values from <paramref name="random"/>, one per cell, row by row.</summary>
    public TileableNoise(Random random, int cells)
    {
        m_cells = cells;
        m_values = new float[cells * cells];
        for (int i = 0; i < m_values.Length; i++)
        {
            m_values[i] = (float)(random.NextDouble() - 0.5) * 2f;
        }
    }

    /// <summary>The noise at (u, v), both in [0, 1) across the tile.</summary>
    public float At(float u, float v)
    {
        float gx = u * m_cells, gy = v * m_cells;
        int x0 = (int)gx, y0 = (int)gy;
        float fx = gx - x0, fy = gy - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float top = Cell(x0, y0) + (Cell(x0 + 1, y0) - Cell(x0, y0)) * fx;
        float bottom = Cell(x0, y0 + 1) + (Cell(x0 + 1, y0 + 1) - Cell(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private float Cell(int x, int y) => m_values[(y % m_cells) * m_cells + x % m_cells];
}
