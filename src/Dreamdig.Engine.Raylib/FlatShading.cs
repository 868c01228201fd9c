using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMesh = Dreamdig.Engine.Rendering.Mesh;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Whether every triangle of a sub-mesh carries one normal at its three corners. Lighting such a surface per vertex
/// gives exactly what lighting it per pixel gives, and costs a software renderer far less on a large surface (the
/// sand's face, the back plane); where normals bend across a triangle (a sphere, a rounded stone) they do not agree.
/// Worked out once for each version of a mesh.
/// </summary>
internal sealed class FlatShading
{
    /// <summary>Normals this close are one normal: the light they give differs by far less than a level of colour.</summary>
    private const float SAME_NORMAL = 1e-4f;

    private readonly ConditionalWeakTable<EngineMesh, Entry> m_meshes = new();

    public bool IsFlat(EngineMesh mesh, int subMesh)
    {
        Entry entry = m_meshes.GetOrCreateValue(mesh);
        if (entry.Version != mesh.Version || entry.Flat.Length != mesh.SubMeshCount)
        {
            if (entry.Flat.Length != mesh.SubMeshCount)
            {
                entry.Flat = new bool[mesh.SubMeshCount];
            }
            for (int s = 0; s < entry.Flat.Length; s++)
            {
                entry.Flat[s] = Measure(mesh, s);
            }
            entry.Version = mesh.Version;
        }
        return (uint)subMesh < (uint)entry.Flat.Length && entry.Flat[subMesh];
    }

    private static bool Measure(EngineMesh mesh, int subMesh)
    {
        ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
        ReadOnlySpan<int> triangles = mesh.GetTriangleSpan(subMesh);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vector3 a = NormalAt(normals, triangles[i]);
            if (!Same(a, NormalAt(normals, triangles[i + 1])) || !Same(a, NormalAt(normals, triangles[i + 2])))
            {
                return false;
            }
        }
        return true;
    }

    // A vertex without a normal of its own is drawn facing the camera (the GPU copies give it (0, 0, -1)).
    private static Vector3 NormalAt(ReadOnlySpan<Vector3> normals, int v) => (uint)v < (uint)normals.Length ? normals[v] : new Vector3(0f, 0f, -1f);

    private static bool Same(Vector3 a, Vector3 b)
        => MathF.Abs(a.X - b.X) <= SAME_NORMAL && MathF.Abs(a.Y - b.Y) <= SAME_NORMAL && MathF.Abs(a.Z - b.Z) <= SAME_NORMAL;

    private sealed class Entry
    {
        public int Version = -1;
        public bool[] Flat = Array.Empty<bool>();
    }
}
