using System.Globalization;
using Dreamdig.Engine.Content;
using HXCore;

namespace HXGameplay;

/// <summary>
/// One upgrade as authored: the cost of the next level, the value at a level, an optional cap and decay,
/// the label formats and the hint settings.
/// </summary>
public sealed class UpgradeData : ScriptableAsset
{
    public string m_costFormat = "${0}";
    public string m_costNumberFormat = "#,##0";
    public string m_valueFormat = "{0}s";
    public string m_valueNumberFormat = "#,##0";
    public string m_name = "override me";
    public UpgradeCost m_cost = new();
    public UpgradeValue m_value = new();
    public UpgradeLevelCap m_levelCap = new();
    public UpgradeDecayData? m_decayData;
    public bool m_freeUpgradeAfterUpgrading;
    public int m_order = -1;

    /// <summary>The cost of buying the level after <paramref name="level"/>, truncated to whole coins.</summary>
    public long GetCost(int level, float multiplier = 1f)
    {
        UpgradeCost c = m_cost;
        float baseCost = c.initialValue;
        float raw;
        if (c.manualEntry is { Length: > 0 } manual)
        {
            raw = manual[Math.Min(level, manual.Length - 1)];
        }
        else if (c.exponential)
        {
            raw = baseCost * MathF.Pow(c.increaseValue, level);
        }
        else if (c.quadratic)
        {
            raw = baseCost + (level * level * c.increaseValue);
        }
        else
        {
            // The linear step is a whole number of coins, rounded half to even.
            raw = baseCost + (level * MathF.Round(c.increaseValue, MidpointRounding.ToEven));
        }
        return (long)(raw * multiplier);
    }

    /// <summary>The curve's value at <paramref name="level"/>; with <paramref name="capped"/> an internal cap holds it at the cap level.</summary>
    public float GetValue(int level, bool capped)
    {
        UpgradeValue v = m_value;
        if (capped && m_levelCap.isCapped && m_levelCap.cappedInternal)
        {
            level = Math.Min(level, m_levelCap.maxLevel);
        }
        float raw;
        int p;
        if (v.manualEntry is { Length: > 0 } manual)
        {
            p = Math.Min(level, manual.Length - 1);
            raw = manual[p];
        }
        else
        {
            p = level;
            if (v.exponential)
            {
                raw = v.initialValue * MathF.Pow(v.increaseValue, p);
            }
            else if (v.quadratic)
            {
                raw = v.initialValue + (p * p * v.increaseValue);
            }
            else
            {
                raw = v.initialValue + (v.increaseValue * p);
            }
        }
        raw -= v.decay * p;
        if (v.maxValue > 0f && raw > v.maxValue)
        {
            raw = v.maxValue;
        }
        return raw;
    }

    public string GetFormattedCost(int level, bool localised = false, float multiplier = 1f)
    {
        _ = localised;
        return FormatNumber(m_costFormat, GetCost(level, multiplier).ToString(m_costNumberFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>The uncapped curve value, without decay: what the level buys, not what it gives now.</summary>
    public string GetFormattedValue(int level, bool localised = false)
    {
        _ = localised;
        return FormatNumber(m_valueFormat, GetValue(level, capped: false).ToString(m_valueNumberFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>At a visible cap: shown as maxed and no longer for sale.</summary>
    public bool IsAtLevelCap(int level) => m_levelCap.isCapped && level >= m_levelCap.maxLevel && !m_levelCap.cappedInternal;

    public int GetMaxLevel() => m_levelCap.maxLevel;

    public float GetInitValue() => m_value.initialValue;

    public bool CanDecay() => m_decayData is { enabled: true };

    public UpgradeDecayData? GetDecaySettings() => m_decayData;

    public string GetName(bool localised) => localised ? Halvix.GetLocalisedText(m_name) : m_name;

    public int GetOrder() => m_order;

    public int GetAttemptsWhilstAvailableBeforeUpgradeHint() => m_cost.attemptsWhilstAvailableBeforeUpgradeHint;

    public bool GetForceUpgradeOnHint() => m_cost.forceUpgradeOnHint;

    public int GetGamesPlayedThisBootBeforeAdsOffered() => m_cost.gamesPlayedThisBootBeforeAdsOffered;

    public int GetFreeUpgradeAfterUpgradingChance() => m_cost.freeUpgradeAfterUpgradingChance;

    public bool GetFreeUpgradeAfterUpgrading() => m_freeUpgradeAfterUpgrading;

    public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost;

    public void SetUpgradeValueObject(UpgradeValue value) => m_value = value;

    public void SetUpgradeLevelCapObject(UpgradeLevelCap cap) => m_levelCap = cap;

    public void SetDecaySettings(UpgradeDecayData? decay) => m_decayData = decay;

    public void SetFreeUpgradeAfterUpgrading(bool free) => m_freeUpgradeAfterUpgrading = free;

    public void SetOrder(int order) => m_order = order;

    /// <summary>
    /// An authored table that is there but empty, or a curve that shrinks by a negative factor, is a
    /// mistake in the file: no level could be priced as the author meant.
    /// </summary>
    protected override void OnLoaded()
    {
        if (m_cost.manualEntry is { Length: 0 })
        {
            throw new ContentException(Name, null, "m_cost.manualEntry", "the manual cost table is empty; leave it out to use the curve");
        }
        if (m_value.manualEntry is { Length: 0 })
        {
            throw new ContentException(Name, null, "m_value.manualEntry", "the manual value table is empty; leave it out to use the curve");
        }
        if (m_cost.increaseValue < 0f)
        {
            throw new ContentException(Name, null, "m_cost.increaseValue", "a cost factor cannot be negative");
        }
        if (m_value.increaseValue < 0f && m_value.exponential)
        {
            throw new ContentException(Name, null, "m_value.increaseValue", "an exponential value factor cannot be negative");
        }
        if (m_cost.initialValue < 0)
        {
            throw new ContentException(Name, null, "m_cost.initialValue", "a cost cannot be negative");
        }
        if (m_decayData is { decay: < 0f })
        {
            throw new ContentException(Name, null, "m_decayData.decay", "a decay step cannot be negative");
        }
    }

    private static string FormatNumber(string format, string number)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, number);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
