using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// Built-in unit meshes, centred on the origin, with clockwise front faces seen from outside (the
/// left-handed convention every mesh here follows). Each call returns a new mesh.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A 1 x 1 x 1 box.</summary>
    public static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] faceNormals = { -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
        foreach (Vector3 n in faceNormals)
        {
            Vector3 v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // With u = n x v the corners -u-v, -u+v, u+v run clockwise seen from outside.
            Vector3 u = Vector3.Cross(n, v);
            AddQuad(vertices, normals, uv, triangles, n * 0.5f, u * 0.5f, v * 0.5f, n);
        }
        return Build("Cube", vertices, normals, uv, triangles);
    }

    /// <summary>A 1 x 1 square in the x-y plane facing -z, towards a camera in front of the stage.</summary>
    public static Mesh Quad()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        AddQuad(vertices, normals, uv, triangles, Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        return Build("Quad", vertices, normals, uv, triangles);
    }

    /// <summary>A ball of diameter 1 made of <paramref name="rings"/> bands and <paramref name="segments"/> slices.</summary>
    public static Mesh Sphere(int rings = 12, int segments = 24)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        var triangles = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                AddOutward(vertices, triangles, a, c, b);
                AddOutward(vertices, triangles, b, c, d);
            }
        }
        return Build("Sphere", vertices, normals, uv, triangles);
    }

    private static void AddQuad(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles, Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        int start = vertices.Count;
        vertices.Add(centre - u - v);
        vertices.Add(centre - u + v);
        vertices.Add(centre + u + v);
        vertices.Add(centre + u - v);
        uv.Add(new Vector2(0f, 0f));
        uv.Add(new Vector2(0f, 1f));
        uv.Add(new Vector2(1f, 1f));
        uv.Add(new Vector2(1f, 0f));
        for (int i = 0; i < 4; i++)
        {
            normals.Add(normal);
        }
        triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
    }

    /// <summary>Adds the triangle wound so that it faces away from the centre; degenerate pole triangles are skipped.</summary>
    private static void AddOutward(List<Vector3> vertices, List<int> triangles, int a, int b, int c)
    {
        Vector3 pa = vertices[a], pb = vertices[b], pc = vertices[c];
        Vector3 cross = Vector3.Cross(pb - pa, pc - pa);
        if (cross.LengthSquared() < 1e-12f)
        {
            return;
        }
        // Clockwise front faces give b-a x c-a along the face normal; flip triangles that point inwards.
        if (Vector3.Dot(cross, pa + pb + pc) < 0f)
        {
            (b, c) = (c, b);
        }
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
