using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// What a mesh triangle is to the collision code: its corners in order and, across each of its edges, the normal
/// of the neighbouring triangle (all that Jitter2's edge filter reads of a neighbour to smooth shared edges). Two
/// triangles with equal keys collide alike, so a rebuilt mesh may keep the old shape of a triangle it still has.
/// </summary>
internal readonly struct TriangleKey : IEquatable<TriangleKey>
{
    private readonly JVector m_a;
    private readonly JVector m_b;
    private readonly JVector m_c;
    private readonly JVector m_acrossA;
    private readonly JVector m_acrossB;
    private readonly JVector m_acrossC;

    public TriangleKey(TriangleMesh mesh, int index)
    {
        TriangleMesh.Triangle t = mesh.Indices[index];
        m_a = mesh.Vertices[t.IndexA];
        m_b = mesh.Vertices[t.IndexB];
        m_c = mesh.Vertices[t.IndexC];
        m_acrossA = NeighbourNormal(mesh, t.NeighborA);
        m_acrossB = NeighbourNormal(mesh, t.NeighborB);
        m_acrossC = NeighbourNormal(mesh, t.NeighborC);
    }

    public bool Equals(TriangleKey other) => m_a.Equals(other.m_a) && m_b.Equals(other.m_b) && m_c.Equals(other.m_c)
        && m_acrossA.Equals(other.m_acrossA) && m_acrossB.Equals(other.m_acrossB) && m_acrossC.Equals(other.m_acrossC);

    public override bool Equals(object? obj) => obj is TriangleKey other && Equals(other);

    /// <summary>The corners alone: two triangles with the same corners and other neighbours are rare, and a rebuild hashes every key twice.</summary>
    public override int GetHashCode() => HashCode.Combine(m_a, m_b, m_c);

    /// <summary>A boundary edge has no neighbour: a zero normal, which no real triangle has.</summary>
    private static JVector NeighbourNormal(TriangleMesh mesh, int index) => index < 0 ? JVector.Zero : mesh.Indices[index].Normal;
}
