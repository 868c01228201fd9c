/*
 * Tests which triangles a MeshCollider takes from a mesh when SubMeshes names a part of it.
 * TwoFloors makes the mesh, Floors wraps it in a static collider, and HeightAt probes the result
 * with a ray straight down, at x = -2 for sub-mesh 0 and x = 2 for sub-mesh 1. The last test
 * compares triangle keys instead, since there both floors are level and the difference lies in how
 * their common edge is treated.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>A mesh collider that collides through some of its mesh's sub-meshes only.</summary>
public sealed class MeshColliderSubMeshTests : PhysicsTestBase
{
    /// <summary>
    /// Two floors facing up, one unit deep: sub-mesh 0 from x = -4 to 0 at y = 0 (its vertices first), sub-mesh 1 from
    /// x = 0 to 4 at y = <paramref name="rightHeight"/>, two triangles each.
    /// </summary>
    private static Mesh TwoFloors(float rightHeight = 0.5f)
    {
        var mesh = new Mesh { Name = "TwoFloors" };
        // The floors repeat the corners at x = 0 instead of sharing vertices, so level floors meet
        // there by position, not by index.
        mesh.Vertices = new[]
        {
            new Vector3(-4f, 0f, 0f), new Vector3(-4f, 0f, 1f), new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f),
            new Vector3(0f, rightHeight, 0f), new Vector3(0f, rightHeight, 1f), new Vector3(4f, rightHeight, 0f), new Vector3(4f, rightHeight, 1f),
        };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2, 2, 1, 3 }, 0);
        mesh.SetTriangles(new[] { 4, 5, 6, 6, 5, 7 }, 1);
        return mesh;
    }

    private static MeshCollider Floors(Mesh mesh, int[]? subMeshes)
    {
        var go = new GameObject("Floors");
        MeshCollider collider = go.AddComponent<MeshCollider>();
        collider.SubMeshes = subMeshes;
        collider.SharedMesh = mesh;
        return collider;
    }

    private float? HeightAt(float x)
    {
        // The ray runs from y = 3 down to -7; null means that it met nothing.
        return Physics.Raycast(new Vector3(x, 3f, 0.3f), -Vector3.UnitY, out RaycastHit hit, 10f) ? hit.Point.Y : null;
    }

    /// <summary>
    /// Each row holds the chosen sub-meshes, the height at x = -2, that at x = 2, and the triangle
    /// count. Null chooses all, an empty array none, and index 5, which the mesh lacks, adds
    /// nothing.
    /// </summary>
    public static TheoryData<int[]?, float?, float?, int> Choices => new()
    {
        { null, 0f, 0.5f, 4 },
        { new[] { 0, 1 }, 0f, 0.5f, 4 },
        { new[] { 0 }, 0f, null, 2 },
        { new[] { 1 }, null, 0.5f, 2 },
        { new[] { 1, 5 }, null, 0.5f, 2 },
        { Array.Empty<int>(), null, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Only_the_chosen_sub_meshes_collide_and_all_of_them_by_default(int[]? subMeshes, float? left, float? right, int triangles)
    {
        MeshCollider floors = Floors(TwoFloors(), subMeshes);
        Steps(1);

        Assert.Equal(triangles, floors.TriangleCount);
        Assert.Equal(left, HeightAt(-2f));
        Assert.Equal(right, HeightAt(2f));
        Assert.Equal(triangles, Physics.ShapeCount);
    }

    [Fact]
    public void A_rebuild_in_place_reads_only_the_chosen_sub_mesh_and_a_new_choice_takes_effect()
    {
        Mesh mesh = TwoFloors();
        MeshCollider floors = Floors(mesh, new[] { 1 });
        Rigidbody ball = DynamicSphere(new Vector3(-2f, 2f, 0.5f), 0.3f);
        Steps(60);
        // A second of free fall takes the ball from 2 to about -2.9; a colliding floor at y = 0
        // would have held it at 0.3.
        Assert.True(ball.Transform.Position.Y < -1f, $"the ball at {ball.Transform.Position} landed on a floor that does not collide");
        // Left active, the ball would stop the ray at x = -2, which passes 0.2 from its centre,
        // inside its radius of 0.3.
        ball.GameObject.SetActive(false);

        Mesh raised = TwoFloors(rightHeight: 1f);
        mesh.Vertices = raised.Vertices;
        floors.Rebuild();
        // No step runs in between: the rays must see the rebuild, and further down the new choice,
        // at once.
        Assert.Equal(1f, HeightAt(2f));
        Assert.Null(HeightAt(-2f));
        Assert.Equal(2, floors.TriangleCount);

        floors.SubMeshes = new[] { 0 };
        Assert.Equal(0f, HeightAt(-2f));
        Assert.Null(HeightAt(2f));
    }

    [Fact]
    public void A_convex_collider_is_the_hull_of_the_chosen_sub_meshes_vertices()
    {
        var go = new GameObject("Block");
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        MeshCollider hull = go.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SubMeshes = new[] { 1 };
        Mesh mesh = TwoFloors();
        // Lift one of sub-mesh 1's corners so its hull has a volume.
        Vector3[] vertices = mesh.Vertices.ToArray();
        vertices[7].Y = 1.5f;
        mesh.Vertices = vertices;
        hull.SharedMesh = mesh;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        Steps(1);

        (Vector3 min, Vector3 max) = hull.Bounds;
        // With sub-mesh 0 in the hull, min.X would be -4 and min.Y 5, the object's own height,
        // instead of 5 + 0.5.
        Assert.InRange(min.X, -0.01f, 0.01f);
        Assert.InRange(max.X, 3.99f, 4.01f);
        Assert.InRange(min.Y, 5.49f, 5.51f);
    }

    private static HashSet<TriangleKey> Keys(MeshCollider collider)
        => collider.m_shapes.Cast<TriangleShape>().Select(t => new TriangleKey(t.Mesh, t.Index)).ToHashSet();

    [Fact]
    public void The_chosen_triangles_meet_the_others_across_their_edges_as_in_the_whole_mesh()
    {
        // Both floors level: the triangles either side of x = 0 share an edge.
        MeshCollider whole = Floors(TwoFloors(rightHeight: 0f), null);
        MeshCollider right = Floors(TwoFloors(rightHeight: 0f), new[] { 1 });
        Mesh alone = TwoFloors(rightHeight: 0f);
        // Emptying sub-mesh 0 keeps its vertices but drops its triangles, so the right floor has
        // no neighbour at x = 0.
        alone.SetTriangles(Array.Empty<int>(), 0);
        MeshCollider rightAlone = Floors(alone, null);
        Steps(1);

        HashSet<TriangleKey> chosen = Keys(right);
        Assert.Equal(2, chosen.Count);
        // Keys that match across separate Mesh objects show that the right floor's triangles still
        // take account of their left neighbours, though those do not collide.
        Assert.Subset(Keys(whole), chosen);
        // Without the left floor as its neighbour, the triangle along x = 0 would smooth that edge otherwise.
        Assert.NotEqual(Keys(rightAlone), chosen);
    }
}
