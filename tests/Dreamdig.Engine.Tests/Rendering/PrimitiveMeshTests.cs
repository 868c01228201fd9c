/*
 * Checks the built-in cube, sphere and quad for winding, normals and size, and checks that a
 * bounding box is transformed correctly. The winding test takes its meshes by name through Make,
 * so a failure names the shape; the others build theirs directly. No window or running engine is
 * needed.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    public static TheoryData<string> Primitives => new() { "Cube", "Sphere", "Quad" };

    /// <summary>
    /// Names other than Cube and Sphere fall through to the quad, so a new entry in Primitives
    /// needs an arm here.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Cube" => PrimitiveMeshes.Cube(),
        "Sphere" => PrimitiveMeshes.Sphere(),
        _ => PrimitiveMeshes.Quad(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_winds_clockwise_seen_from_outside_and_agrees_with_its_normals(string name)
    {
        Mesh mesh = Make(name);
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        int[] t = mesh.GetTriangles(0);
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Edges up (0,1,0) then right (1,0,0) cross to (0,0,-1), towards a viewer at negative
            // z: clockwise as seen from there.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name} triangle {i / 3} faces the way its normals say");
        }
        // Recomputing normals from the winding gives the same directions (at every vertex a triangle uses).
        Vector3[] authored = (Vector3[])n.Clone();
        mesh.RecalculateNormals();
        foreach (int i in t.Distinct())
        {
            // For unit normals, above 0.5 means less than 60 degrees apart.
            Assert.True(Vector3.Dot(authored[i], mesh.Normals[i]) > 0.5f, $"{name} vertex {i}");
        }
    }

    [Fact]
    public void Unit_primitives_fill_the_unit_box_and_the_quad_faces_the_camera()
    {
        Assert.Equal(Vector3.One, PrimitiveMeshes.Cube().Bounds.Size);
        Assert.Equal(1f, PrimitiveMeshes.Sphere().Bounds.Size.Y, 4);
        Mesh quad = PrimitiveMeshes.Quad();
        Assert.All(quad.Normals, normal => Assert.Equal(-Vector3.UnitZ, normal));
        Assert.Equal(new Vector3(1f, 1f, 0f), quad.Bounds.Size);
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var local = new Bounds(Vector3.Zero, new Vector3(2f, 1f, 1f));
        // Row-vector order, applied left to right: the 2 x 1 box grows to 4 x 2, the quarter turn
        // makes it 2 x 4, and the centre then moves to x = 5.
        Matrix4x4 m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        Bounds world = local.Transformed(m);
        Assert.Equal(5f, world.Center.X, 4);
        Assert.Equal(2f, world.Size.X, 4);
        Assert.Equal(4f, world.Size.Y, 4);
    }
}
