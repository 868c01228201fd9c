using System.Numerics;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Where a moving finger cuts: from the point dug so far to the finger's new point, in equal steps no longer
/// than the largest gap, the last one exactly on the new point. Moves shorter than the minimum cut nothing,
/// so small moves add up until they reach it.
/// </summary>
public static class TouchStroke
{
    /// <summary>Adds the cut centres to <paramref name="centres"/>; false (and nothing added) when the move is too short.</summary>
    public static bool Advance(Vector2 previous, Vector2 current, float minMoveDistance, float maxMoveGap, List<Vector2> centres)
    {
        float distance = Vector2.Distance(current, previous);
        if (distance < minMoveDistance)
        {
            return false;
        }
        int count = maxMoveGap > 0f ? (int)Math.Min(distance / maxMoveGap, 100000f) + 1 : 1;
        for (int i = 1; i <= count; i++)
        {
            float t = Math.Clamp(i / (float)count, 0f, 1f);
            centres.Add(previous + (current - previous) * t);
        }
        return true;
    }
}
