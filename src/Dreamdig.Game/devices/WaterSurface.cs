using System.Numerics;

namespace Dreamdig.Game.Devices;

/// <summary>
/// The geometry of a water box's rendered surface: a grid across the top of the water, lifted by its depth
/// times the level's depth skew as the stage is drawn, and a copy of it sunk by the water's height, whose
/// front row closes the box as a vertical wall. Origin at the middle of the top edge, at mid depth.
/// </summary>
public static class WaterSurface
{
    /// <summary>Grid cells along one axis: the length over the pitch, rounded, and never fewer than one.</summary>
    public static int CellCount(float length, float pitch)
    {
        int cells = (int)(length / pitch + 0.5f);
        return cells == 0 ? 1 : cells;
    }

    /// <summary>
    /// Appends the top grid and then the bottom grid, row by row from the front (z = -depth/2), to
    /// <paramref name="vertices"/>, and an upward normal for each to <paramref name="normals"/>.
    /// <paramref name="size"/> is (width, depth, height).
    /// </summary>
    public static void AddVertices(List<Vector3> vertices, List<Vector3> normals, int cellsX, int cellsZ, Vector3 size, float skew)
    {
        float width = size.X, depth = size.Y, height = size.Z;
        for (int grid = 0; grid < 2; grid++)
        {
            float drop = grid == 0 ? 0f : height;
            for (int i = 0; i <= cellsZ; i++)
            {
                float z = depth / cellsZ * i - depth / 2f;
                for (int j = 0; j <= cellsX; j++)
                {
                    float x = width / cellsX * j - width / 2f;
                    vertices.Add(new Vector3(x, z * skew - drop, z));
                    normals.Add(Vector3.UnitY);
                }
            }
        }
    }

    /// <summary>Triangles of the top of the water (sub-mesh 0), facing up and toward the camera.</summary>
    public static int[] TopTriangles(int cellsX, int cellsZ)
    {
        var triangles = new int[cellsX * cellsZ * 6];
        int t = 0;
        int row = cellsX + 1;
        for (int i = 0; i < cellsZ; i++)
        {
            for (int j = 1; j <= cellsX; j++)
            {
                int v = i * row + j;
                triangles[t++] = v - 1;
                triangles[t++] = v - 1 + row;
                triangles[t++] = v;
                triangles[t++] = v - 1 + row;
                triangles[t++] = v + row;
                triangles[t++] = v;
            }
        }
        return triangles;
    }

    /// <summary>Triangles of the front face (sub-mesh 1): the top grid's front row joined to the bottom grid's, facing the camera.</summary>
    public static int[] FrontTriangles(int cellsX, int cellsZ)
    {
        int bottom = (cellsX + 1) * (cellsZ + 1);
        var triangles = new int[cellsX * 6];
        int t = 0;
        for (int j = 0; j < cellsX; j++)
        {
            triangles[t++] = j;
            triangles[t++] = j + 1;
            triangles[t++] = bottom + j;
            triangles[t++] = bottom + j;
            triangles[t++] = j + 1;
            triangles[t++] = bottom + j + 1;
        }
        return triangles;
    }
}
