using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Services;

/// <summary>The service layer over a preference store in a temporary directory, installed in the facade.</summary>
internal sealed class ServiceLayerFixture : IDisposable
{
    private readonly RuntimeScope? m_ownRuntime;
    private readonly TempPreferences? m_ownPreferences;

    public const string VERSION = "1.2.3";

    private sealed class GameBuckets : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
        {
            bucketsToAdd.Add(new BucketGameplaySubmodule());
            bucketsToAdd.Add(new BucketGameplay());
            bucketsToAdd.Add(new XPromoBucket());
            bucketsToAdd.Add(new BucketTournaments());
        }
    }

    public ServiceLayerFixture(TempPreferences? preferences = null, List<string>? journal = null, string version = VERSION)
    {
        // The facade belongs to a runtime; a restart keeps the one the first layer made.
        m_ownRuntime = Dreamdig.Engine.EngineRuntime.HasCurrent ? null : new RuntimeScope();
        // A restart reads the first layer's preferences, which that layer removes when it is disposed.
        m_ownPreferences = preferences == null ? new TempPreferences() : null;
        Preferences = preferences ?? m_ownPreferences!;
        Analytics = new RecordingAnalyticsProvider(journal);
        Store = new SaveDataManager(Preferences.Store, version, Log.Add);
        Store.Initialise(GameBucketFactory);
        UseStats = new UseStatsManager(Store, version, () => Now);
        UseStats.Initialise();
        Umbrella.InitialiseCoreUmbrella(new CoreAccess(Store, UseStats, new NetworkSettingsManager(), new InputController()));
        Umbrella.InitialiseGameCoreUmbrella();
        var analyticsManager = new AnalyticsManager();
        analyticsManager.Initialise([Analytics]);
        Umbrella.InitialiseAnalyticsUmbrella(analyticsManager);
    }

    /// <summary>The clock the use statistics read; each runtime has its own, so tests running side by side keep theirs.</summary>
    public static DateTimeOffset Now
    {
        get => Dreamdig.Engine.EngineRuntime.Current.Local<Clock>().Now;
        set => Dreamdig.Engine.EngineRuntime.Current.Local<Clock>().Now = value;
    }

    public sealed class Clock
    {
        public DateTimeOffset Now = new(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);
    }

    public static SaveDataManager.IDelegate GameBucketFactory { get; } = new GameBuckets();

    public TempPreferences Preferences { get; }

    public SaveDataManager Store { get; }

    public UseStatsManager UseStats { get; }

    public RecordingAnalyticsProvider Analytics { get; }

    public List<string> Log { get; } = [];

    public ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    public void Dispose()
    {
        m_ownRuntime?.Dispose();
        m_ownPreferences?.Dispose();
    }

    /// <summary>Saves, then starts a new service layer over the saved file, as a restart would.</summary>
    public ServiceLayerFixture Restart(string version = VERSION)
    {
        Store.Save();
        Preferences.Reopen();
        return new ServiceLayerFixture(Preferences, version: version);
    }
}
