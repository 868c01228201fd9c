using System.Numerics;

namespace Dreamdig.Game.Util;

/// <summary>Walkable ground as triangles in world space, each with an area number.</summary>
public sealed class NavigationTriangulation
{
    public NavigationTriangulation(Vector3[] vertices, int[] indices, int[] areas)
    {
        if (indices.Length != areas.Length * 3)
        {
            throw new ArgumentException($"{indices.Length} indices do not make the {areas.Length} triangles given areas", nameof(areas));
        }
        this.vertices = vertices;
        this.indices = indices;
        this.areas = areas;
    }

    public Vector3[] vertices { get; }

    public int[] indices { get; }

    /// <summary>One area per triangle.</summary>
    public int[] areas { get; }
}
