/*
 * Drives the coin widget frame by frame against a real LocalBank and checks the label text, the
 * shown value and the target. The bank is created first, and each widget is authored while
 * inactive and then switched on, at which point it takes over the current balance. After that a
 * balance change moves the target at once, and the shown value follows over later frames, which
 * CountToTarget collects.
 */
using System.Reflection;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The coin widget on the headless host at 60 frames a second, counting towards the bank's balances.</summary>
public sealed class CoinWidgetTests : FlowTestBase
{
    private readonly LocalBank m_bank;

    public CoinWidgetTests()
    {
        m_bank = new GameObject("Bank").AddComponent<LocalBank>();
    }

    /// <summary>
    /// The authored fields are private, so they are set by reflection. A renamed field makes
    /// GetField return null and the test fails with an exception here.
    /// </summary>
    private static void Author(CoinWidget widget, string field, object? value) =>
        typeof(CoinWidget).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(widget, value);

    /// <summary>A widget whose label is a text on a child, authored as the screens author theirs, then switched on.</summary>
    private static (CoinWidget Widget, Text Label) NewWidget(string currency = "", int? interpSpeed = null, bool withLabel = true)
    {
        var root = new GameObject("CoinCounter");
        // The object stays inactive until every field is set, so the widget is first enabled with
        // its currency, label and affixes in place and not with defaults.
        root.SetActive(false);
        var labelObject = new GameObject("CoinAmount");
        labelObject.Transform.SetParent(root.Transform);
        Text label = labelObject.AddComponent<Text>();
        CoinWidget widget = root.AddComponent<CoinWidget>();
        Author(widget, "m_currencyID", currency);
        Author(widget, "m_currentMoney", withLabel ? labelObject : null);
        Author(widget, "m_currencyPrefix", "$");
        Author(widget, "m_currencySuffix", "!");
        // Left alone when no speed is given, so those tests run with the widget's own default
        // divisor.
        if (interpSpeed is int speed)
        {
            Author(widget, "m_valueInterpSpeed", speed);
        }
        root.SetActive(true);
        return (widget, label);
    }

    /// <summary>Runs frames until the widget shows its target and lists each new value it showed, with the frame it showed it.</summary>
    private List<(int Frame, long Shown)> CountToTarget(CoinWidget widget, int maxFrames = 200)
    {
        var shown = new List<(int, long)>();
        long last = widget.ShownValue;
        // Stops at the target or after maxFrames, and a frame that changes nothing adds no entry.
        // A count that stalls returns a short list instead of hanging, and the caller's assertions
        // then fail.
        for (int frame = 1; frame <= maxFrames && widget.ShownValue != widget.TargetValue; frame++)
        {
            Host.RunFrame();
            if (widget.ShownValue != last)
            {
                last = widget.ShownValue;
                shown.Add((frame, last));
            }
        }
        return shown;
    }

    [Fact]
    public void It_shows_the_bank_balance_as_soon_as_it_is_switched_on()
    {
        m_bank.OverrideMoney(1234567);

        (CoinWidget widget, Text label) = NewWidget();

        Assert.Equal("$1234567!", label.text);
        Assert.Equal(1234567, widget.ShownValue);
    }

    /// <summary>
    /// Each step is a quarter of the remaining distance in whole numbers, and at least 1. From 0 to
    /// 100: 100/4 gives 25, then 75/4 gives 18 and shows 43, then 57/4 gives 14 and shows 57. From
    /// 97 on, 3/4 would be 0, so it moves by 1. Counting down mirrors this.
    /// </summary>
    [Theory]
    [InlineData(0, 100, new long[] { 25, 43, 57, 67, 75, 81, 85, 88, 91, 93, 94, 95, 96, 97, 98, 99, 100 })]
    [InlineData(100, 0, new long[] { 75, 57, 43, 33, 25, 19, 15, 12, 9, 7, 6, 5, 4, 3, 2, 1, 0 })]
    public void A_change_of_balance_is_counted_a_quarter_of_the_rest_at_a_time_at_most_every_other_frame(long from, long to, long[] steps)
    {
        m_bank.OverrideMoney(from);
        (CoinWidget widget, Text label) = NewWidget();

        m_bank.OverrideMoney(to);
        Assert.Equal($"${from}!", label.text);
        List<(int Frame, long Shown)> shown = CountToTarget(widget);

        Assert.Equal(steps, shown.Select(s => s.Shown));
        Assert.Equal(1, shown[0].Frame);
        // A frame lasts about 0.0167 s at 60 a second, so one frame is shorter than the 0.03 s
        // interval and two frames are just long enough.
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.True(pair.Second.Frame - pair.First.Frame >= 2,
            $"steps at frames {pair.First.Frame} and {pair.Second.Frame} are less than 0.03 s apart"));
        Assert.Equal($"${to}!", label.text);
    }

    [Fact]
    public void A_new_balance_during_a_count_ends_it_at_once_and_counts_on_from_there()
    {
        (CoinWidget widget, Text label) = NewWidget();
        m_bank.AddMoney(100);
        Host.RunFrames(3);
        // Confirms the count is still under way; otherwise the jump to 100 below would prove
        // nothing.
        Assert.InRange(widget.ShownValue, 1, 99);

        m_bank.AddMoney(50);

        Assert.Equal("$100!", label.text);
        Assert.Equal(150, widget.TargetValue);
        // The old count is finished at 100, so 50 remain and the first step is 50/4 = 12, which
        // shows 112.
        Assert.Equal(112, CountToTarget(widget)[0].Shown);
        Assert.Equal("$150!", label.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-3)]
    public void A_divisor_below_two_counts_in_one_step(int interpSpeed)
    {
        (CoinWidget widget, _) = NewWidget(interpSpeed: interpSpeed);

        // A divisor of 0 must not divide by zero and -3 must not count away from the target; both,
        // like 1, cover all 500 in the first frame.
        m_bank.AddMoney(500);

        Assert.Equal([(1, 500L)], CountToTarget(widget));
    }

    [Fact]
    public void It_follows_only_its_own_currency()
    {
        (CoinWidget coins, Text coinLabel) = NewWidget("");
        (CoinWidget gems, Text gemLabel) = NewWidget("gems");

        // Both widgets hear the same bank, but only the one authored with this currency id may
        // react.
        m_bank.AddMoney(40, null, null, "gems");
        Host.RunFrames(60);

        Assert.Equal("$0!", coinLabel.text);
        Assert.Equal(0, coins.TargetValue);
        Assert.Equal("$40!", gemLabel.text);
        Assert.Equal(40, gems.ShownValue);
    }

    [Fact]
    public void Set_value_counts_when_asked_to_and_otherwise_shows_the_value_at_once()
    {
        (CoinWidget widget, Text label) = NewWidget();

        widget.SetValue(80, animate: false);
        Assert.Equal("$80!", label.text);
        // Frames pass to show that the unanimated value was also taken as the target, so no count
        // starts afterwards.
        Host.RunFrames(5);
        Assert.Equal(80, widget.ShownValue);

        widget.SetValue(0, animate: true);
        Assert.Equal("$80!", label.text);
        Host.RunFrame();
        // The first frame takes a quarter of 80 off, leaving 60.
        Assert.Equal("$60!", label.text);
    }

    [Fact]
    public void A_disabled_widget_moves_its_target_and_snaps_to_the_bank_when_switched_on_again()
    {
        (CoinWidget widget, Text label) = NewWidget();
        widget.GameObject.SetActive(false);

        // The inactive widget still listens, so its target follows to 300. Switching it on shows
        // the bank's 70 directly, leaving nothing to count.
        m_bank.AddMoney(300);
        Assert.Equal(300, widget.TargetValue);
        m_bank.OverrideMoney(70);
        widget.GameObject.SetActive(true);

        Assert.Equal("$70!", label.text);
        Assert.Empty(CountToTarget(widget));
    }

    [Fact]
    public void A_widget_without_a_label_still_counts_and_a_destroyed_one_stops_listening()
    {
        (CoinWidget widget, Text label) = NewWidget(withLabel: false);
        m_bank.AddMoney(9);
        CountToTarget(widget);
        Assert.Equal(9, widget.ShownValue);
        Assert.Equal("", label.text);

        EngineObject.DestroyImmediate(widget.GameObject);
        m_bank.AddMoney(1);
        Host.RunFrames(3);
        // The target stays at 9 although the bank now holds 10, which shows that the destroyed
        // widget no longer receives balance changes.
        Assert.Equal(9, widget.TargetValue);
    }
}
