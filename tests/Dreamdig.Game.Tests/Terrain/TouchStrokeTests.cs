/*
 * Checks TouchStroke.Advance, which turns a pointer move from the last dug point into a list of
 * cut positions and returns whether there was anything to cut. It is given the dug point on each
 * call, so the caller must hold on to that point until a call returns true.
 */
using System.Numerics;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public class TouchStrokeTests
{
    private const float MIN_MOVE = 0.1f;
    private const float MAX_GAP = 0.2f;

    [Fact]
    public void Small_moves_add_up_until_they_reach_the_minimum_then_cut_once_at_the_pointer()
    {
        var dug = new Vector2(3f, 4f);
        var cuts = new List<Vector2>();

        Assert.False(TouchStroke.Advance(dug, dug + new Vector2(0.09f, 0f), MIN_MOVE, MAX_GAP, cuts));
        Assert.Empty(cuts);
        // The dug point stays put, so the next 0.09 counts from it: 0.18 in all.
        Assert.True(TouchStroke.Advance(dug, dug + new Vector2(0.18f, 0f), MIN_MOVE, MAX_GAP, cuts));
        Assert.Equal(new[] { dug + new Vector2(0.18f, 0f) }, cuts);
    }

    /// <summary>
    /// Steps must be strictly shorter than 0.2: a move of 0.45 takes three of 0.15, a move of
    /// exactly 0.2 takes two, and 1.0 takes six, since five would equal the gap.
    /// </summary>
    [Theory]
    [InlineData(0.15f, new[] { 1f })]
    [InlineData(0.45f, new[] { 1f / 3, 2f / 3, 1f })]
    [InlineData(0.2f, new[] { 0.5f, 1f })]
    [InlineData(1.0f, new[] { 1f / 6, 2f / 6, 3f / 6, 4f / 6, 5f / 6, 1f })]
    public void A_move_is_cut_in_equal_steps_below_the_largest_gap_ending_on_the_pointer(float distance, float[] fractions)
    {
        var from = new Vector2(1f, 1f);
        Vector2 direction = Vector2.Normalize(new Vector2(3f, -4f));
        Vector2 to = from + direction * distance;
        var cuts = new List<Vector2>();

        Assert.True(TouchStroke.Advance(from, to, MIN_MOVE, MAX_GAP, cuts));

        Assert.Equal(fractions.Length, cuts.Count);
        for (int i = 0; i < cuts.Count; i++)
        {
            Assert.True(Vector2.Distance(from + (to - from) * fractions[i], cuts[i]) < 1e-5f, $"cut {i} at {cuts[i]}");
        }
        // The last cut must equal the pointer exactly, while the fractions above are allowed a
        // small rounding error.
        Assert.Equal(to, cuts[^1]);
        Assert.All(cuts.Zip(cuts.Skip(1)), pair => Assert.True(Vector2.Distance(pair.First, pair.Second) < MAX_GAP));
    }
}
