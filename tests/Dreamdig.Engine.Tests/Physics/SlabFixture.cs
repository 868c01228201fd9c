using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>
/// A slab like a stage's: a triangle-mesh floor at y = 0 and wall boxes keeping bodies within
/// 0 &lt; z &lt; depth and between the side walls.
/// </summary>
internal static class SlabFixture
{
    public static MeshCollider MeshFloor(float minX, float maxX, float depth, int cells = 20, float y = 0f)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float step = (maxX - minX) / cells;
        for (int i = 0; i <= cells; i++)
        {
            float x = minX + i * step;
            vertices.Add(new Vector3(x, y, 0f));
            vertices.Add(new Vector3(x, y, depth));
        }
        for (int i = 0; i < cells; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            // Clockwise seen from above: the faces point up.
            triangles.AddRange(new[] { a, b, c, c, b, d });
        }
        var mesh = new Mesh { Name = "Floor" };
        mesh.Vertices = vertices.ToArray();
        mesh.Triangles = triangles.ToArray();
        var go = new GameObject("Floor");
        go.Layer = Layers.NameToLayer("Sand");
        MeshCollider collider = go.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    /// <summary>Front and back walls (z &lt; 0 and z &gt; depth), left and right walls, each a unit thick.</summary>
    public static void Walls(float minX, float maxX, float depth, float height)
    {
        float width = maxX - minX, cx = (minX + maxX) / 2f;
        Wall("Front", new Vector3(cx, height / 2f, -0.5f), new Vector3(width + 2f, height, 1f));
        Wall("Back", new Vector3(cx, height / 2f, depth + 0.5f), new Vector3(width + 2f, height, 1f));
        Wall("Left", new Vector3(minX - 0.5f, height / 2f, depth / 2f), new Vector3(1f, height, depth));
        Wall("Right", new Vector3(maxX + 0.5f, height / 2f, depth / 2f), new Vector3(1f, height, depth));
    }

    private static void Wall(string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<BoxCollider>();
    }
}
