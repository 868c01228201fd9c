/*
 * Checks how a Mesh stores its data: refilling a dynamic mesh allocates nothing, arrays that
 * crossed its border stay untouched, and triangles are kept per sub mesh in groups of three. The
 * span methods fill the mesh's own buffers, while the array properties exchange arrays with the
 * caller; the first two tests hold these two ways apart.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public class MeshTests
{
    private static readonly Vector3[] TRIANGLE = { new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f) };
    private static readonly int[] ONE_TRIANGLE = { 0, 1, 2 };
    private static readonly Vector3[] QUAD = { new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f) };

    [Fact]
    public void Refilling_a_dynamic_mesh_from_spans_reuses_its_buffers_and_moves_its_version()
    {
        var mesh = new Mesh();
        mesh.MarkDynamic();
        // Filling with the largest data first lets the buffers grow before the measurement, so the
        // loop needs no more room.
        mesh.SetVertices(QUAD);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }.AsSpan(), 0);
        int version = mesh.Version;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            mesh.Clear();
            // Switches between 3 and 4 vertices, so shrinking and growing again are both covered.
            // The last round, i = 9, is odd and leaves QUAD in the mesh.
            mesh.SetVertices(i % 2 == 0 ? TRIANGLE : QUAD);
            mesh.SetTriangles(ONE_TRIANGLE, 0);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(mesh.Version > version);
        Assert.Equal(QUAD, mesh.VertexSpan.ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangleSpan(0).ToArray());
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(3, mesh.GetIndexCount(0));
    }

    [Fact]
    public void Arrays_handed_in_or_out_are_never_written_by_a_later_fill()
    {
        var mesh = new Mesh();
        mesh.MarkDynamic();
        Vector3[] mine = (Vector3[])QUAD.Clone();
        mesh.Vertices = mine;
        mesh.Clear();
        mesh.SetVertices(TRIANGLE);
        // The fill after Clear must not write into the array assigned above, although the mesh
        // took its vertices from it.
        Assert.Equal(QUAD, mine);

        Vector3[] handedOut = mesh.Vertices;
        int[] trianglesOut = mesh.GetTriangles(0);
        // Three vertices again, so the new data would fit right over the old if the array handed
        // out were still the mesh's buffer.
        mesh.SetVertices(QUAD.AsSpan(1, 3));
        mesh.SetTriangles(new[] { 2, 1, 0 }.AsSpan(), 0);
        Assert.Equal(TRIANGLE, handedOut);
        // No triangles were set when this array was taken, and it must stay empty after the later
        // fill.
        Assert.Empty(trianglesOut);
        Assert.Equal(QUAD[1..], mesh.Vertices);
    }

    [Fact]
    public void Triangles_of_every_sub_mesh_come_back_in_order_and_must_come_in_threes()
    {
        var mesh = new Mesh();
        mesh.SetVertices(QUAD);
        mesh.SetTriangles(new[] { 0, 1, 2 }.AsSpan(), 0);
        // Filling index 1 adds the second sub mesh, whose indices follow those of the first in
        // Triangles.
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }.AsSpan(), 0));
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0 });
    }
}
