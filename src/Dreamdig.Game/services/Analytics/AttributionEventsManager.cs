using System.Globalization;

namespace HXCore;

/// <summary>
/// The bridge through which the attribution service reports purchases and completed levels. A purchase
/// becomes the "iap_complete" record; every event's standard attribution parameters are prepared, kept as
/// a local "sdk_call" record and announced, but never forwarded to an attribution SDK (the filter refuses all).
/// </summary>
public sealed class AttributionEventsManager : IDisposable
{
    public const string SDK_NAME = "attribution";
    public const string START_CALL = "start";
    public const string INTERSTITIAL_TYPE_NAME = "interstitial";
    public const string REWARD_TYPE_NAME = "reward";
    public const string PURCHASE_EVENT = "purchase";
    public const string LEVEL_ACHIEVED_EVENT = "level_achieved";
    public const string AD_CLICKED_EVENT = "ad_clicked";
    public const string AD_VIEWED_EVENT = "ad_viewed";
    public const string AD_CURRENCY = "USD";

    private bool m_listening;

    /// <summary>Made by the attribution service once its SDK has started; from then on each completed level is reported.</summary>
    public AttributionEventsManager()
    {
        GameCoreEvents.LevelCompleted += GameCoreEvents_LevelCompleted;
        m_listening = true;
    }

    public void Dispose()
    {
        if (m_listening)
        {
            GameCoreEvents.LevelCompleted -= GameCoreEvents_LevelCompleted;
            m_listening = false;
        }
    }

    public void SendPurchaseEvent(string productId, decimal price, bool isRestored, int quantity, string? productCategory, string currencyCode)
    {
        Umbrella.Analytics.AddEvent(new PurchaseCompleteSchema(productId, true, currencyCode, price, isRestored));
        var parameters = new Dictionary<string, string>
        {
            ["content_id"] = productId,
            ["revenue"] = price.ToString("F8", CultureInfo.InvariantCulture),
            ["currency"] = currencyCode,
            ["quantity"] = quantity.ToString(CultureInfo.InvariantCulture),
        };
        if (!string.IsNullOrEmpty(productCategory))
        {
            parameters["content_type"] = productCategory;
        }
        SendEvent(PURCHASE_EVENT, parameters);
    }

    /// <summary><paramref name="level"/> is the level just finished (zero-based); a score, when given, goes with it.</summary>
    public void SendLevelAchievedEvent(int level, float? score = null)
    {
        var parameters = new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture) };
        if (score is float s)
        {
            parameters["score"] = s.ToString("F8", CultureInfo.InvariantCulture);
        }
        SendEvent(LEVEL_ACHIEVED_EVENT, parameters);
    }

    public void SendAdClickedEvent(string adType) => SendEvent(AD_CLICKED_EVENT, AdParameters(adType));

    public void SendAdViewedEvent(string adType) => SendEvent(AD_VIEWED_EVENT, AdParameters(adType));

    /// <summary>No attribution SDK receives anything from this build.</summary>
    public static bool ShouldSendEvent(string eventName)
    {
        _ = eventName;
        return false;
    }

    private static Dictionary<string, string> AdParameters(string adType) => new()
    {
        ["ad_type"] = adType,
        ["currency"] = AD_CURRENCY,
    };

    /// <summary>Prepares one attribution event: kept locally and announced; the filter decides what would be forwarded, and it refuses all.</summary>
    private static void SendEvent(string eventName, Dictionary<string, string> parameters)
    {
        LocalSdkCalls.Record(SDK_NAME, eventName, parameters);
        AttributionEvents.SendAttributionRegisteredEvent(eventName, parameters);
    }

    /// <summary>The progress keeper has already moved on to the next level when a level completes.</summary>
    private void GameCoreEvents_LevelCompleted() => SendLevelAchievedEvent(Umbrella.GameCore.ProgressManager.GetCurrentLevel() - 1);

    /// <summary>The run's bridge, once the attribution service started it.</summary>
    public static AttributionEventsManager? Current
    {
        get => Dreamdig.Engine.EngineRuntime.CurrentOrNull?.Local<Slot>().Manager;
        set => Dreamdig.Engine.EngineRuntime.Current.Local<Slot>().Manager = value;
    }

    private sealed class Slot
    {
        public AttributionEventsManager? Manager;
    }
}
