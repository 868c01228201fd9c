using System.Numerics;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// The mesh data made from one block's sand (front face as sub-mesh 0, walls as sub-mesh 1) and the working lists that
/// making it needs. A slab on the scene fills one of these for each block it refreshes and copies it straight into the
/// block's mesh, so the lists grow once for the whole slab rather than once for every block that is dug.
/// </summary>
public sealed class BlockMeshData
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> FrontTriangles = new();
    public readonly List<int> SideTriangles = new();

    internal readonly List<Point64> FrontPoints = new();
    internal readonly List<(int Start, int End)> Ranges = new();
    internal readonly List<(int Start, int End)> Holes = new();

    internal void Clear()
    {
        Vertices.Clear();
        Normals.Clear();
        Uvs.Clear();
        FrontTriangles.Clear();
        SideTriangles.Clear();
        FrontPoints.Clear();
        Ranges.Clear();
        Holes.Clear();
    }
}
