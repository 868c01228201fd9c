/*
 * Checks the arithmetic of UpgradeData without a manager or a scene. Costing and Valued build
 * assets with only the fields a case needs, and the theory tables pair them with levels and
 * expected results for each curve, cap and decay. The last test goes through ContentLoader
 * instead, writing a broken asset to a temporary directory and expecting a ContentException that
 * names the file and field.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The cost and value curves of an upgrade asset, their labels, and authored assets refused at load.</summary>
public sealed class UpgradeDataTests
{
    private static UpgradeData Costing(bool exponential, bool quadratic, long initial, float increase, float[]? manual = null) =>
        new() { m_cost = new UpgradeCost { exponential = exponential, quadratic = quadratic, initialValue = initial, increaseValue = increase, manualEntry = manual } };

    /// <summary>
    /// Quadratic adds the step times the level squared: 10 + 5 × 9 = 55 at level 3. Exponential
    /// multiplies by it: 100 × 1.5 × 1.5 = 225 at level 2. A filled manual table wins over either,
    /// and level 7 takes its last entry, 20.
    /// </summary>
    public static TheoryData<string, UpgradeData, int[], long[]> CostCases => new()
    {
        // The linear step is rounded half to even: 2.5 steps by 2, 3.5 by 4.
        { "linear 2.5", Costing(false, false, 100, 2.5f), [0, 1, 2], [100, 102, 104] },
        { "linear 3.5", Costing(false, false, 100, 3.5f), [0, 1, 2], [100, 104, 108] },
        { "exponential", Costing(true, false, 100, 1.5f), [0, 1, 2], [100, 150, 225] },
        { "quadratic", Costing(false, true, 10, 5f), [0, 3], [10, 55] },
        { "manual, last repeats", Costing(true, false, 100, 2f, [5, 10, 20]), [0, 1, 2, 7], [5, 10, 20, 20] },
        { "empty manual table falls back to the curve", Costing(false, false, 100, 2f, []), [3], [106] },
    };

    [Theory]
    [MemberData(nameof(CostCases))]
    public void The_cost_of_each_level_follows_its_curve(string curve, UpgradeData data, int[] levels, long[] costs)
    {
        // The curve name only labels the case in the test list.
        _ = curve;
        Assert.Equal(costs, levels.Select(l => data.GetCost(l)).ToArray());
    }

    [Fact]
    public void A_cost_multiplier_scales_in_single_precision_and_truncates()
    {
        UpgradeData data = Costing(false, false, 100, 2f);

        // Level 1 costs 102, and 102 × 1.49 is 151.98; rounding would give 152, so 151 shows the
        // truncation.
        Assert.Equal(151L, data.GetCost(1, 1.49f));
    }

    /// <summary>
    /// The start of 10 and step of 2 are fixed, so a linear value before decay is 10 + 2 × level. A
    /// maximum of 0 means no maximum.
    /// </summary>
    private static UpgradeData Valued(float decay, float max, UpgradeLevelCap? cap = null, float[]? manual = null, bool exponential = false) => new()
    {
        m_value = new UpgradeValue { initialValue = 10, increaseValue = 2, decay = decay, maxValue = max, manualEntry = manual, exponential = exponential },
        m_levelCap = cap ?? new UpgradeLevelCap(),
    };

    /// <summary>
    /// Decay comes off per level: 10 + 8 - 4 × 0.5 = 16 at level 4. With a manual table it counts
    /// the entry reached, so level 5 stops at the third entry, two steps in: 9 - 2 × 1 = 7. An
    /// internal cap of 3 turns level 5 into 10 + 6 = 16.
    /// </summary>
    public static TheoryData<string, UpgradeData, int, bool, float> ValueCases => new()
    {
        { "linear with decay per level", Valued(0.5f, 0f), 4, true, 16f },
        { "held at the maximum", Valued(0.5f, 15f), 4, true, 15f },
        { "exponential", Valued(0f, 0f, exponential: true), 3, true, 80f },
        { "manual table, decay counts table steps", Valued(1f, 0f, manual: [3, 7, 9]), 5, true, 7f },
        { "internal cap holds the level", Valued(0f, 0f, new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 3 }), 5, true, 16f },
        { "internal cap ignored when uncapped", Valued(0f, 0f, new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 3 }), 5, false, 20f },
        { "visible cap does not hold the value", Valued(0f, 0f, new UpgradeLevelCap { isCapped = true, maxLevel = 3 }), 5, true, 20f },
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void The_value_of_a_level_follows_its_curve_decay_maximum_and_cap(string curve, UpgradeData data, int level, bool capped, float value)
    {
        _ = curve;
        Assert.Equal(value, data.GetValue(level, capped), 4);
    }

    /// <summary>
    /// Level 5 lies beyond the cap of 4 in both of the last rows, yet an internal cap only holds
    /// the value and does not report the upgrade as maxed.
    /// </summary>
    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(false, 5, true)]
    [InlineData(true, 5, false)]
    public void Only_a_visible_cap_maxes_the_upgrade(bool internalCap, int level, bool atCap) =>
        Assert.Equal(atCap, new UpgradeData { m_levelCap = new UpgradeLevelCap { isCapped = true, cappedInternal = internalCap, maxLevel = 4 } }.IsAtLevelCap(level));

    [Fact]
    public void Labels_group_digits_and_show_the_uncapped_curve()
    {
        UpgradeData data = Valued(0f, 0f, new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 3 });
        data.m_cost = new UpgradeCost { initialValue = 1200, increaseValue = 0 };

        Assert.Equal("$1,200", data.GetFormattedCost(0));
        // The internal cap of 3 would hold the value at 16; the label shows 10 + 2 × 5 = 20
        // instead.
        Assert.Equal("20s", data.GetFormattedValue(5));
    }

    /// <summary>
    /// Loading is stricter than the calculation: an empty manual table built in code falls back to
    /// the curve, but the same table in an asset file is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_cost": { "initialValue": 10, "manualEntry": [] } }""", "m_cost.manualEntry")]
    [InlineData("""{ "m_value": { "initialValue": 10, "manualEntry": [] } }""", "m_value.manualEntry")]
    [InlineData("""{ "m_cost": { "initialValue": 10, "increaseValue": -1 } }""", "m_cost.increaseValue")]
    [InlineData("""{ "m_value": { "exponential": true, "initialValue": 1, "increaseValue": -2 } }""", "m_value.increaseValue")]
    [InlineData("""{ "m_cost": { "initialValue": -5 } }""", "m_cost.initialValue")]
    [InlineData("""{ "m_decayData": { "enabled": true, "decay": -0.5 } }""", "m_decayData.decay")]
    public void An_asset_that_cannot_price_its_levels_is_refused_naming_the_file_and_field(string fields, string field)
    {
        GameSetup.Apply();
        using var dir = new TempDirectory("upgrade-content");
        string file = Path.Combine(dir.Path, "BrokenUpgrade.json");
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the fields.
        File.WriteAllText(file, $$"""{ "type": "UpgradeData", "fields": {{fields}} }""");

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadAsset(file));

        Assert.Contains("BrokenUpgrade", e.Message);
        // The field is compared as an exact dotted path, while the file only has to appear
        // somewhere in the message.
        Assert.Equal(field, e.Field);
    }
}
