/*
 * Wraps a real clip and passes every call on to it, noting each block centre on the way, so that a
 * test can see which blocks a cut looked at.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

/// <summary>A clip shape that records which blocks the terrain asked about.</summary>
internal sealed class RecordingClip : IClip
{
    private readonly IClip m_inner;

    public RecordingClip(IClip inner)
    {
        m_inner = inner;
    }

    public List<Vector2> AskedCentres { get; } = new();

    public ClipBounds GetBounds() => m_inner.GetBounds();

    public Path64 GetVertices() => m_inner.GetVertices();

    public bool CheckBlockOverlapping(Vector2 p, float size)
    {
        // Noted before the overlap test answers, so blocks that turn out not to overlap are listed
        // too.
        AskedCentres.Add(p);
        return m_inner.CheckBlockOverlapping(p, size);
    }
}
