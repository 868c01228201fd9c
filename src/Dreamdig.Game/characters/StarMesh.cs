using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Gives the mesh filter on its object a five-pointed star facing the camera, one unit from point to
/// opposite side, with a little thickness so it catches the light as it wobbles. Shared by every star of a run.
/// </summary>
public sealed class StarMesh : Component
{
    private const int POINTS = 5;
    private const float OUTER_RADIUS = 0.5f;
    private const float INNER_RADIUS = 0.22f;
    private const float THICKNESS = 0.16f;

    protected override void Awake()
    {
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter == null)
        {
            throw new InvalidOperationException($"StarMesh on '{GameObject.HierarchyPath}' needs a MeshFilter beside it");
        }
        filter.SharedMesh = Runtime.Local<Shared>().Mesh ??= Build();
    }

    private static Mesh Build()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var front = new Vector3(0f, 0f, -THICKNESS * 0.5f);
        var back = new Vector3(0f, 0f, THICKNESS * 0.5f);
        for (int i = 0; i < POINTS * 2; i++)
        {
            Vector3 a = Rim(i), b = Rim(i + 1);
            ConeMesh.AddTriangle(vertices, normals, triangles, front, a + front, b + front, outward: -Vector3.UnitZ);
            ConeMesh.AddTriangle(vertices, normals, triangles, back, a + back, b + back, outward: Vector3.UnitZ);
            Vector3 side = (a + b) * 0.5f;
            ConeMesh.AddTriangle(vertices, normals, triangles, a + front, a + back, b + back, outward: side);
            ConeMesh.AddTriangle(vertices, normals, triangles, a + front, b + back, b + front, outward: side);
        }
        var mesh = new Mesh { Name = "Star" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = new Vector2[vertices.Count];
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The star's outline, point up: outer points on even indexes, the notches between them on odd.</summary>
    private static Vector3 Rim(int i)
    {
        float angle = MathF.PI * 0.5f + MathF.PI * i / POINTS;
        float radius = i % 2 == 0 ? OUTER_RADIUS : INNER_RADIUS;
        return new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0f);
    }

    private sealed class Shared
    {
        public Mesh? Mesh;
    }
}
