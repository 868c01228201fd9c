using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Gives a stone bedded in the sand a surface of its own in place of a box: a front of low, flat-lit facets
/// that swells toward the player in the middle and rounds back into the sand at its rim, corners taken off,
/// and sides running back from that rim. It is built for the object's size in the world, so a long thin
/// stone and a short thick one get rims and facets of the same size and the texture the same grain. The mesh
/// stays inside the unit box the object's box collider fills (only its front, which nothing touches, stands
/// proud of it), so what bodies meet is unchanged.
/// </summary>
public sealed class StoneMesh : Component
{
    /// <summary>How far, in world units, the rim rounds in from the outline before the front is flat.</summary>
    [SerializeField] internal float m_rimWidth = 0.12f;

    /// <summary>How far behind the box's front the rim meets the outline: into the sand, so the stone looks bedded.</summary>
    [SerializeField] internal float m_rimDepth = 0.08f;

    /// <summary>How far the middle of the front swells toward the player at most.</summary>
    [SerializeField] internal float m_swell = 0.05f;

    [SerializeField] internal float m_cornerRadius = 0.14f;

    /// <summary>About how wide one facet of the front is.</summary>
    [SerializeField] internal float m_facetSize = 0.22f;

    /// <summary>World units per repeat of the material's texture.</summary>
    [SerializeField] internal float m_textureTile = 2.4f;

    // On the first frame, not on waking: by then the stage has given the stone its place and size.
    protected override void Start()
    {
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter == null)
        {
            throw new InvalidOperationException($"StoneMesh on '{GameObject.HierarchyPath}' needs a MeshFilter beside it");
        }
        Vector3 size = Transform.LossyScale;
        Vector3 world = Transform.Position;
        filter.SharedMesh = Build(new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z)), SeedAt(world));
    }

    /// <summary>
    /// The same stone in the same place looks the same in every run, screenshots and captures included; stones
    /// elsewhere differ. A fixed mix of the position in hundredths, not <see cref="HashCode"/>, which each process seeds afresh.
    /// </summary>
    internal static int SeedAt(Vector3 world)
    {
        int x = (int)MathF.Round(world.X * 100f);
        int y = (int)MathF.Round(world.Y * 100f);
        return unchecked(x * 73856093 ^ y * 19349663);
    }

    /// <summary>The stone's mesh in the unit box's space, for a stone of <paramref name="size"/> world units.</summary>
    internal Mesh Build(Vector3 size, int seed)
    {
        size = Vector3.Max(size, new Vector3(1e-3f));
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        float shortSide = MathF.Min(size.X, size.Y);
        float rim = MathF.Min(m_rimWidth, 0.45f * shortSide);
        float radius = MathF.Min(m_cornerRadius, 0.4f * shortSide);
        int nx = Math.Max(2, (int)MathF.Round(size.X / m_facetSize));
        int ny = Math.Max(2, (int)MathF.Round(size.Y / m_facetSize));
        float front = -size.Z * 0.5f, back = size.Z * 0.5f;
        float rimZ = front + MathF.Min(m_rimDepth, size.Z * 0.5f);
        var random = new Random(seed);
        var bumps = new float[(nx + 1) * (ny + 1)];
        for (int i = 0; i < bumps.Length; i++)
        {
            bumps[i] = (float)random.NextDouble();
        }

        // The front's grid, in world-sized box space: x, y on the outline (corners rounded), z from the profile.
        var grid = new Vector3[(nx + 1) * (ny + 1)];
        for (int j = 0; j <= ny; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                float x = -hx + size.X * i / nx, y = -hy + size.Y * j / ny;
                (x, y) = IntoRoundedOutline(x, y, hx, hy, radius);
                float edge = MathF.Min(hx - MathF.Abs(x), hy - MathF.Abs(y));
                bool onOutline = i == 0 || j == 0 || i == nx || j == ny;
                float t = onOutline ? 0f : Math.Clamp(edge / rim, 0f, 1f);
                float profile = MathF.Sin(t * MathF.PI * 0.5f);
                float swell = m_swell * (0.45f + 0.55f * bumps[j * (nx + 1) + i]);
                float z = rimZ + (front - swell - rimZ) * profile;
                grid[j * (nx + 1) + i] = new Vector3(x, y, z);
            }
        }

        var b = new Builder(size, m_textureTile);
        var facing = new Vector3(0f, 0f, -1f);
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                Vector3 p00 = grid[j * (nx + 1) + i], p10 = grid[j * (nx + 1) + i + 1];
                Vector3 p01 = grid[(j + 1) * (nx + 1) + i], p11 = grid[(j + 1) * (nx + 1) + i + 1];
                // Alternate the diagonal so the facets do not all lean one way.
                if ((i + j) % 2 == 0)
                {
                    b.FrontTriangle(p00, p10, p11, facing);
                    b.FrontTriangle(p00, p11, p01, facing);
                }
                else
                {
                    b.FrontTriangle(p00, p10, p01, facing);
                    b.FrontTriangle(p10, p11, p01, facing);
                }
            }
        }

        // The sides: from the rim straight back along the outline, one flat strip per step of it.
        List<Vector3> outline = OutlineLoop(grid, nx, ny);
        float along = 0f;
        for (int k = 0; k < outline.Count; k++)
        {
            Vector3 a = outline[k], c = outline[(k + 1) % outline.Count];
            float step = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(c.X, c.Y));
            if (step < 1e-5f)
            {
                continue;
            }
            var outward = new Vector3(c.Y - a.Y, a.X - c.X, 0f);
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), new Vector2(a.X + c.X, a.Y + c.Y)) < 0f)
            {
                outward = -outward;
            }
            b.SideQuad(a, c, new Vector3(c.X, c.Y, back), new Vector3(a.X, a.Y, back), outward, along, along + step);
            along += step;
        }
        return b.ToMesh();
    }

    /// <summary>A point of the box's face moved onto the rounded outline where it falls outside a corner's arc.</summary>
    private static (float X, float Y) IntoRoundedOutline(float x, float y, float hx, float hy, float radius)
    {
        float cx = hx - radius, cy = hy - radius;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (radius <= 0f || ax <= cx || ay <= cy)
        {
            return (x, y);
        }
        var d = new Vector2(ax - cx, ay - cy);
        if (d.Length() <= radius)
        {
            return (x, y);
        }
        d = Vector2.Normalize(d) * radius;
        return (MathF.CopySign(cx + d.X, x), MathF.CopySign(cy + d.Y, y));
    }

    /// <summary>The grid's border, once round.</summary>
    private static List<Vector3> OutlineLoop(Vector3[] grid, int nx, int ny)
    {
        var loop = new List<Vector3>(2 * (nx + ny));
        for (int i = 0; i < nx; i++)
        {
            loop.Add(grid[i]);
        }
        for (int j = 0; j < ny; j++)
        {
            loop.Add(grid[j * (nx + 1) + nx]);
        }
        for (int i = nx; i > 0; i--)
        {
            loop.Add(grid[ny * (nx + 1) + i]);
        }
        for (int j = ny; j > 0; j--)
        {
            loop.Add(grid[j * (nx + 1)]);
        }
        return loop;
    }

    /// <summary>Flat-shaded triangles gathered in world-sized box space and written out in the unit box's.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> m_vertices = new();
        private readonly List<Vector3> m_normals = new();
        private readonly List<Vector2> m_uv = new();
        private readonly List<int> m_triangles = new();
        private readonly Vector3 m_size;
        private readonly float m_tile;

        public Builder(Vector3 size, float tile)
        {
            m_size = size;
            m_tile = tile > 0f ? tile : 1f;
        }

        public void FrontTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) =>
            Triangle(a, b, c, outward, p => new Vector2(p.X, p.Y) / m_tile);

        /// <summary>A side strip from a to c at the rim and back; its texture runs along the outline.</summary>
        public void SideQuad(Vector3 a, Vector3 c, Vector3 cBack, Vector3 aBack, Vector3 outward, float alongA, float alongC)
        {
            Vector2 Uv(Vector3 p) => new Vector2(
                (Vector2.DistanceSquared(new Vector2(p.X, p.Y), new Vector2(a.X, a.Y)) < 1e-10f ? alongA : alongC) / m_tile,
                p.Z / m_tile);
            Triangle(a, c, cBack, outward, Uv);
            Triangle(a, cBack, aBack, outward, Uv);
        }

        private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Func<Vector3, Vector2> uv)
        {
            Vector3 normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-14f)
            {
                return;
            }
            if (Vector3.Dot(normal, outward) < 0f)
            {
                (b, c) = (c, b);
                normal = -normal;
            }
            // Into the unit box: points shrink by the size, normals grow by it (the object's scale undoes both).
            Vector3 local = Vector3.Normalize(normal * m_size);
            foreach (Vector3 p in new[] { a, b, c })
            {
                m_triangles.Add(m_vertices.Count);
                m_vertices.Add(p / m_size);
                m_normals.Add(local);
                m_uv.Add(uv(p));
            }
        }

        public Mesh ToMesh()
        {
            var mesh = new Mesh { Name = "Stone" };
            mesh.Vertices = m_vertices.ToArray();
            mesh.Normals = m_normals.ToArray();
            mesh.Uv = m_uv.ToArray();
            mesh.Triangles = m_triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
