/*
 * Collects the side triangles of a terrain's blocks whose averaged normal points up enough in
 * world space, and returns them as one NavigationTriangulation. NavMeshRenderer calls Build when
 * the sand's version changes and draws each area as its own sub-mesh. No state is kept between
 * calls.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Util;

/// <summary>
/// The nearest thing the game has to a navigation mesh: the sand's tunnel and surface walls that face up
/// steeply enough to stand on, in areas by slope (0 up to 15 degrees, 1 up to 30, 2 up to 45).
/// </summary>
public static class TerrainWalkableGround
{
    public const float MAX_SLOPE_DEGREES = 45f;
    private const int SIDE_SUB_MESH = 1;

    /// <summary>
    /// Upper bounds are inclusive: 15 gives 0 and 30 gives 1. Anything steeper gives 2, so Build
    /// rejects slopes past the maximum first.
    /// </summary>
    public static int AreaOfSlope(float degrees) => degrees <= 15f ? 0 : degrees <= 30f ? 1 : 2;

    public static NavigationTriangulation Build(DestructibleTerrain terrain)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var areas = new List<int>();
        // The slack lowers the limit from 0.7071 to about 0.7070, so rounding does not drop an
        // exact 45 degree slope.
        float minUp = MathF.Cos(MAX_SLOPE_DEGREES * MathF.PI / 180f) - 1e-4f;
        foreach (DestructibleBlock block in terrain.blocks)
        {
            Mesh? mesh = block ? block.mesh : null;
            // Normals are looked up by vertex index below, so both arrays must match in length.
            if (mesh == null || mesh.SubMeshCount <= SIDE_SUB_MESH || mesh.Normals.Length != mesh.Vertices.Length)
            {
                continue;
            }
            Matrix4x4 toWorld = block.Transform.LocalToWorldMatrix;
            Vector3[] v = mesh.Vertices;
            Vector3[] n = mesh.Normals;
            int[] triangles = mesh.GetTriangles(SIDE_SUB_MESH);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                Vector3 normal = Vector3.TransformNormal(n[a] + n[b] + n[c], toWorld);
                // Opposed normals can cancel out, and a near-zero sum has no direction to
                // normalise.
                if (normal.LengthSquared() < 1e-12f)
                {
                    continue;
                }
                normal = Vector3.Normalize(normal);
                if (normal.Y < minUp)
                {
                    continue;
                }
                // Corners are not shared: each kept triangle adds three vertices, three indices
                // and one area, the ratio NavigationTriangulation's constructor checks.
                int first = vertices.Count;
                vertices.Add(Vector3.Transform(v[a], toWorld));
                vertices.Add(Vector3.Transform(v[b], toWorld));
                vertices.Add(Vector3.Transform(v[c], toWorld));
                indices.Add(first);
                indices.Add(first + 1);
                indices.Add(first + 2);
                // Rounding can leave Y just above 1, where Acos would return NaN.
                areas.Add(AreaOfSlope(MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * 180f / MathF.PI));
            }
        }
        return new NavigationTriangulation(vertices.ToArray(), indices.ToArray(), areas.ToArray());
    }
}
