/*
 * Pins the easing functions that HXEase.GetEase hands out, either for an enumeration value or for
 * an authored AnimationCurve. The Curves table feeds one theory, which fetches the delegate for a
 * row and samples it at both ends and three points between. The remaining tests cover numbers
 * outside the enumeration, a null curve, inputs and results beyond 0 to 1, and the numeric values
 * of the members. No engine host is started and no state is shared, so the tests can run in any
 * order.
 */
using Dreamdig.Engine.Content;
using Dreamdig.Game.Util;

namespace Dreamdig.Game.Tests.Util;

public sealed class EasingTests
{
    /// <summary>Each curve at a quarter, a half and three quarters of the way, from the published formulas.</summary>
    public static TheoryData<HXEase.Type, float, float, float> Curves => new()
    {
        { HXEase.Type.LINEAR, 0.25f, 0.5f, 0.75f },
        { HXEase.Type.IN_SINE, 0.07612047f, 0.2928932f, 0.6173166f },
        { HXEase.Type.OUT_SINE, 0.3826834f, 0.7071068f, 0.9238795f },
        { HXEase.Type.IN_OUT_SINE, 0.1464466f, 0.5f, 0.8535534f },
        { HXEase.Type.IN_BACK, -0.06413656f, -0.0876975f, 0.1825903f },
        { HXEase.Type.OUT_BACK, 0.8174097f, 1.087697f, 1.064137f },
        { HXEase.Type.IN_OUT_BACK, -0.09968184f, 0.5f, 1.099682f },
        { HXEase.Type.IN_QUAD, 0.0625f, 0.25f, 0.5625f },
        { HXEase.Type.OUT_QUAD, 0.4375f, 0.75f, 0.9375f },
        { HXEase.Type.IN_OUT_QUAD, 0.125f, 0.5f, 0.875f },
        { HXEase.Type.IN_CUBIC, 0.015625f, 0.125f, 0.421875f },
        { HXEase.Type.OUT_CUBIC, 0.578125f, 0.875f, 0.984375f },
        { HXEase.Type.IN_OUT_CUBIC, 0.0625f, 0.5f, 0.9375f },
        { HXEase.Type.IN_QUART, 0.00390625f, 0.0625f, 0.31640625f },
        { HXEase.Type.OUT_QUART, 0.68359375f, 0.9375f, 0.99609375f },
        { HXEase.Type.IN_OUT_QUART, 0.03125f, 0.5f, 0.96875f },
        { HXEase.Type.IN_QUINT, 0.0009765625f, 0.03125f, 0.2373047f },
        { HXEase.Type.OUT_QUINT, 0.7626953f, 0.96875f, 0.9990234f },
        { HXEase.Type.IN_OUT_QUINT, 0.015625f, 0.5f, 0.984375f },
        { HXEase.Type.IN_EXPO, 0.005524272f, 0.03125f, 0.1767767f },
        { HXEase.Type.OUT_EXPO, 0.8232233f, 0.96875f, 0.9944757f },
        { HXEase.Type.IN_OUT_EXPO, 0.015625f, 0.5f, 0.984375f },
        { HXEase.Type.IN_CIRC, 0.03175416f, 0.1339746f, 0.3385622f },
        { HXEase.Type.OUT_CIRC, 0.6614378f, 0.8660254f, 0.9682458f },
        { HXEase.Type.IN_OUT_CIRC, 0.0669873f, 0.5f, 0.9330127f },
        { HXEase.Type.IN_ELASTIC, -0.005524272f, -0.015625f, 0.08838835f },
        { HXEase.Type.OUT_ELASTIC, 0.9116117f, 1.015625f, 1.005524f },
        { HXEase.Type.IN_OUT_ELASTIC, 0.01196944f, 0.5f, 0.9880306f },
        { HXEase.Type.IN_BOUNCE, 0.02734375f, 0.234375f, 0.5273438f },
        { HXEase.Type.OUT_BOUNCE, 0.4726562f, 0.765625f, 0.9726562f },
        { HXEase.Type.IN_OUT_BOUNCE, 0.1171875f, 0.5f, 0.8828125f },
        { HXEase.Type.NONE, 0.25f, 0.5f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_ends_at_1_and_passes_its_published_values(HXEase.Type type, float quarter, float half, float threeQuarters)
    {
        HXEase.EaseFunction ease = HXEase.GetEase(type);

        // Both sides are rounded to five decimals, because the table holds rounded floats. As a
        // worked row, IN_QUAD at 0.25 is 0.25 squared, 0.0625, and OUT_QUAD is 1 - 0.75 squared,
        // 0.4375.
        Assert.Equal(0f, ease(0f), 5);
        Assert.Equal(1f, ease(1f), 5);
        Assert.Equal(quarter, ease(0.25f), 5);
        Assert.Equal(half, ease(0.5f), 5);
        Assert.Equal(threeQuarters, ease(0.75f), 5);
    }

    /// <summary>
    /// NONE is 31, so 32 is the first number past the last member. The input 2 comes back as 2,
    /// which shows that the fallback does not clamp.
    /// </summary>
    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void A_number_outside_the_enumeration_gives_the_identity(int value)
    {
        HXEase.EaseFunction ease = HXEase.GetEase((HXEase.Type)value);

        Assert.Equal(0.3f, ease(0.3f));
        Assert.Equal(2f, ease(2f));
    }

    [Fact]
    public void No_curve_gives_the_identity_and_an_authored_curve_is_evaluated_as_it_stands()
    {
        Assert.Equal(0.42f, HXEase.GetEase((AnimationCurve?)null)(0.42f));

        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f));
        HXEase.EaseFunction ease = HXEase.GetEase(curve);

        // The middle is compared with the curve's own Evaluate, since the value there depends on
        // the tangents of the keyframes. The end value of 2 shows that an authored curve is not
        // rescaled to finish at 1.
        Assert.Equal(curve.Evaluate(0.5f), ease(0.5f));
        Assert.Equal(2f, ease(1f));
    }

    [Fact]
    public void The_exact_ends_and_the_overshoots_hold_without_clamping()
    {
        // The bare exponential does not reach its ends: 2^(10(t-1)) at t = 0 is 1/1024, about
        // 0.001. These two comparisons have no tolerance, so the ends must come out exact.
        Assert.Equal(0f, HXEase.EaseInExpo(0f));
        Assert.Equal(1f, HXEase.EaseOutExpo(1f));
        Assert.Equal(1f, HXEase.EaseOutBounce(1f), 6);
        Assert.True(HXEase.EaseOutBack(0.5f) > 1f);
        Assert.True(HXEase.EaseInBack(0.5f) < 0f);
        // Inputs outside 0 to 1 go straight through the formula, so limiting progress is up to the
        // caller.
        Assert.Equal(4f, HXEase.EaseInQuad(2f));
        Assert.Equal(-1f, HXEase.Linear(-1f));
    }

    [Fact]
    public void The_fixed_numbers_of_the_enumeration_do_not_move()
    {
        // Counting the rows of Curves from 0 gives the same numbers. A member inserted in the
        // middle would shift the later ones and change the meaning of a curve kept as a number.
        Assert.Equal(5, (int)HXEase.Type.OUT_BACK);
        Assert.Equal(19, (int)HXEase.Type.IN_EXPO);
        Assert.Equal(29, (int)HXEase.Type.OUT_BOUNCE);
        Assert.Equal(31, (int)HXEase.Type.NONE);
        Assert.Equal(32, Enum.GetValues<HXEase.Type>().Length);
    }
}
