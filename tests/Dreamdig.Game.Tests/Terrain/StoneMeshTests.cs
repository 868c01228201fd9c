using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

/// <summary>The shipped stone: drawn as a rounded, faceted stone, yet where bodies meet it exactly where they did.</summary>
public sealed class StoneMeshTests : TerrainTestBase
{
    /// <summary>A shipped rock of the given size, after its first frame, as a stage places one.</summary>
    private static GameObject PlaceRock(float width, float height, float angle)
    {
        GameObject prefab = Resources.Load<GameObject>("Prefabs/Props/Rock")!;
        GameObject rock = EngineObject.Instantiate(prefab, new Vector3(5f, 7f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f), MakeWorld());
        rock.Transform.LocalScale = new Vector3(width, height, 1f);
        return rock;
    }

    [Theory]
    [InlineData(4f, 0.7f, 0f)]
    [InlineData(0.3f, 4.2f, 0f)]
    [InlineData(11.3f, 0.5f, 0f)]
    [InlineData(3.2f, 0.7f, -12f)]
    [InlineData(0.9f, 0.4f, 0f)]
    public void A_stone_is_drawn_inside_its_collider_box_filling_it_to_the_edges_and_facing_out(float width, float height, float angle)
    {
        GameObject rock = PlaceRock(width, height, angle);
        Host.RunFrame();
        GameObject stone = rock.Transform.Children.Single().GameObject;
        BoxCollider box = stone.GetComponent<BoxCollider>()!;
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(Vector3.Zero, box.Center);
        Mesh mesh = stone.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("Stone", mesh.Name);

        // In the stone's own space the collider is the unit box: the mesh keeps to it, all but the front,
        // which swells toward the player where no body goes.
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        const float EPS = 1e-4f;
        foreach (Vector3 p in v)
        {
            Assert.InRange(p.X, -0.5f - EPS, 0.5f + EPS);
            Assert.InRange(p.Y, -0.5f - EPS, 0.5f + EPS);
            Assert.InRange(p.Z, -0.6f, 0.5f + EPS);
        }
        // ...and reaches its sides, so a body stops where the stone is seen to be.
        Assert.Equal(0.5f, v.ToArray().Max(p => p.X), 3);
        Assert.Equal(-0.5f, v.ToArray().Min(p => p.X), 3);
        Assert.Equal(0.5f, v.ToArray().Max(p => p.Y), 3);
        Assert.Equal(-0.5f, v.ToArray().Min(p => p.Y), 3);

        // Every face is wound the way its normal points, and what shows at the front faces the player (-z).
        ReadOnlySpan<Vector3> n = mesh.NormalSpan;
        int[] t = mesh.Triangles;
        Matrix4x4 toWorld = stone.Transform.LocalToWorldMatrix;
        int facingPlayer = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(v[t[i]], toWorld), b = Vector3.Transform(v[t[i + 1]], toWorld), c = Vector3.Transform(v[t[i + 2]], toWorld);
            Vector3 wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 stored = Vector3.Normalize(Vector3.TransformNormal(n[t[i]], Matrix4x4.Transpose(Invert(toWorld))));
            Assert.True(Vector3.Dot(wound, stored) > 0.99f, $"triangle {i / 3} wound {wound}, its normal {stored}");
            if (v[t[i]].Z < 0f && v[t[i + 1]].Z < 0f && v[t[i + 2]].Z < 0f)
            {
                Assert.True(wound.Z < 0f, $"front triangle {i / 3} faces {wound}");
                facingPlayer++;
            }
        }
        Assert.True(facingPlayer >= 8, $"only {facingPlayer} facets at the front");
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 inverse) ? inverse : throw new InvalidOperationException("singular");

    [Fact]
    public void Stones_share_one_stone_texture_on_their_material()
    {
        GameObject first = PlaceRock(4f, 0.7f, 0f);
        GameObject second = PlaceRock(0.8f, 3f, 0f);
        Host.RunFrame();

        Material a = first.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        Material b = second.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(a, b);
        Assert.NotNull(a.MainTexture);
        Assert.True(a.MainTexture!.Repeat);
    }

    /// <summary>
    /// A stone's facets come from its place alone, with the same numbers in every process: a value pinned here fails
    /// a seed taken from the runtime's per-process hashing (the stones then looked different in every run and shot).
    /// </summary>
    [Fact]
    public void A_stone_s_shape_comes_from_its_place_the_same_in_every_run()
    {
        Assert.Equal(-1102973088, StoneMesh.SeedAt(new Vector3(5f, 7f, 0f)));
        Assert.Equal(StoneMesh.SeedAt(new Vector3(5f, 7f, 0f)), StoneMesh.SeedAt(new Vector3(5.001f, 7f, 3f)));
        Assert.NotEqual(StoneMesh.SeedAt(new Vector3(5f, 7f, 0f)), StoneMesh.SeedAt(new Vector3(5.01f, 7f, 0f)));
    }
}
