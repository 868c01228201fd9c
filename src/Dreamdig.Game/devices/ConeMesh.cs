using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Gives the mesh filter on its object a pointed cone, base on the origin and tip up, one unit across and
/// one unit tall, with flat facets so the point reads sharp. One mesh is shared by every cone of a side count in a run.
/// </summary>
public sealed class ConeMesh : Component
{
    [SerializeField] internal int m_sides = 8;


    protected override void Awake()
    {
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter == null)
        {
            throw new InvalidOperationException($"ConeMesh on '{GameObject.HierarchyPath}' needs a MeshFilter beside it");
        }
        filter.SharedMesh = Shared(Math.Max(3, m_sides));
    }

    /// <summary>The cone with <paramref name="sides"/> facets, built the first time it is asked for.</summary>
    public static Mesh Shared(int sides)
    {
        Dictionary<int, Mesh> meshes = EngineRuntime.Current.Local<Meshes>().BySides;
        if (!meshes.TryGetValue(sides, out Mesh? mesh))
        {
            mesh = Build(sides);
            meshes[sides] = mesh;
        }
        return mesh;
    }

    private static Mesh Build(int sides)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var tip = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < sides; i++)
        {
            Vector3 a = Rim(i, sides), b = Rim(i + 1, sides);
            // Facet: b - a × c - a must point out of the cone for a front face.
            AddTriangle(vertices, normals, triangles, a, tip, b, outward: (a + b) / 2f);
            AddTriangle(vertices, normals, triangles, Vector3.Zero, a, b, outward: new Vector3(0f, -1f, 0f));
        }
        var mesh = new Mesh { Name = $"Cone{sides}" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = new Vector2[vertices.Count];
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Rim(int i, int sides)
    {
        float angle = MathF.Tau * i / sides;
        return new Vector3(0.5f * MathF.Cos(angle), 0f, 0.5f * MathF.Sin(angle));
    }

    /// <summary>Adds a flat-shaded triangle, wound so its front faces <paramref name="outward"/>.</summary>
    internal static void AddTriangle(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        int start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(normal);
        normals.Add(normal);
        normals.Add(normal);
        triangles.Add(start);
        triangles.Add(start + 1);
        triangles.Add(start + 2);
    }

    /// <summary>The cones one runtime has built.</summary>
    private sealed class Meshes
    {
        public readonly Dictionary<int, Mesh> BySides = new();
    }
}
