using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Finds the sand a stage's placed cuts leave in gaps too narrow to be meant: each cut is rounded onto the
/// clipper's grid on its own, so two boxes authored to meet (or a cut authored to reach the slab's edge) end a
/// few hundred-thousandths apart, and the hair of sand between them gets walls a ball stops against.
/// </summary>
public static class NarrowGaps
{
    /// <summary>Gaps narrower than this, in clipper units (0.002 units), are taken for a meeting: well under a pixel at 1080p.</summary>
    public const long MAX_GAP = 200;

    /// <summary>The rounding of two offsets stays within this many units of the true outline.</summary>
    private const long ROUNDING = 2;

    /// <summary>
    /// What to cut besides the cuts themselves so that no gap narrower than <see cref="MAX_GAP"/> is left between
    /// them or between a cut and the border of a slab of the given size. Empty (the usual case) when the cuts leave
    /// no such gap, so their sand stays exactly as they cut it.
    /// </summary>
    public static Paths64 Between(Paths64 cuts, long width, long height)
    {
        var filled = new Paths64(cuts.Count + 2);
        foreach (Path64 cut in cuts)
        {
            if (cut.Count >= 3)
            {
                // Cuts come in either turning; the union's winding rule would let two opposite ones cancel.
                filled.Add(Clipper.IsPositive(cut) ? cut : Clipper.ReversePath(cut));
            }
        }
        if (filled.Count == 0)
        {
            return new Paths64();
        }
        // Outside the slab counts as cut, so a cut that stops just short of the border is taken to reach it.
        long margin = MAX_GAP * 4;
        filled.Add(Clipper.MakePath(new long[] { -margin, -margin, width + margin, -margin, width + margin, height + margin, -margin, height + margin }));
        filled.Add(Clipper.MakePath(new long[] { 0, 0, 0, height, width, height, width, 0 }));
        Paths64 dug = Clipper.Union(filled, FillRule.NonZero);

        // Closing (grow, then shrink back) fills every gap narrower than twice the step and leaves the rest.
        double step = MAX_GAP / 2.0;
        Paths64 closed = Clipper.InflatePaths(Clipper.InflatePaths(dug, step, JoinType.Miter, EndType.Polygon),
            -step, JoinType.Miter, EndType.Polygon);
        Paths64 gaps = Clipper.Difference(closed, Clipper.InflatePaths(dug, ROUNDING, JoinType.Miter, EndType.Polygon), FillRule.NonZero);
        if (gaps.Count == 0)
        {
            return gaps;
        }
        // What was kept clear of the rounding grows back over it, so no hair is left along either side.
        return Clipper.InflatePaths(gaps, ROUNDING * 2, JoinType.Miter, EndType.Polygon);
    }
}
