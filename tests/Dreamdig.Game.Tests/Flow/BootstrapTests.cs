/*
 * Starts the game's services on a headless host and checks the order in which things happen at
 * start, pause and quit. StartServices assembles a Bootstrap on an inactive object and then
 * switches it on, which installs the services before the call returns. Restart quits and builds a
 * new host on the same data directory, so what was saved carries over, but StartServices must be
 * called again. The running services are reached through the static Umbrella and
 * Bootstrap.Instance.
 */
using System.Text.Json;
using Dreamdig.Engine;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Flow;

public sealed class BootstrapTests : HostedTest
{
    public BootstrapTests() : base("bootstrap")
    {
        Host = new HeadlessHost(DataDir);
    }

    /// <summary>A flow object that notes, when it wakes, whether the services it relies on were already there.</summary>
    private sealed class FlowProbe : Component
    {
        /// <summary>
        /// Static so that all probes write into one ordered list; a test must clear it before using
        /// it.
        /// </summary>
        public static readonly List<string> s_journal = [];

        protected internal override void Awake()
        {
            // Compares references, so a facade that points at managers other than those of the
            // running Bootstrap counts as not ready.
            bool ready = Bootstrap.Instance != null
                && ReferenceEquals(Umbrella.Core.m_saveDataManager, Bootstrap.Instance.SaveDataManager)
                && Umbrella.GameCore.ProgressManager.m_progressManager != null
                && ReferenceEquals(Umbrella.Analytics.m_analyticsManager, Bootstrap.Instance.AnalyticsManager);
            s_journal.Add(Name + (ready ? " after services" : " BEFORE services"));
        }
    }

    /// <summary>
    /// Switched off before the probe is added, which holds back Awake until something activates the
    /// object. The journal therefore records the moment of activation.
    /// </summary>
    private static GameObject InactiveFlowObject(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<FlowProbe>();
        return go;
    }

    private static Bootstrap StartServices(params GameObject[] sceneExecutionOrder)
    {
        var go = new GameObject("Bootstrap");
        // On an active object AddComponent would run Awake at once, before the two fields below
        // are set.
        go.SetActive(false);
        SaveDataInterface saveData = go.AddComponent<ProjectSaveDataInterface>();
        Bootstrap bootstrap = go.AddComponent<Bootstrap>();
        bootstrap.m_saveDataInterface = saveData;
        bootstrap.m_sceneExecutionOrder = sceneExecutionOrder;
        go.SetActive(true);
        // May be an already destroyed component, when another Bootstrap was running.
        return bootstrap;
    }

    /// <summary>
    /// Quits before disposing so that the quit-time save happens, then opens the same data
    /// directory again as a second launch would.
    /// </summary>
    private void Restart()
    {
        Host.Quit();
        Host.Dispose();
        Host = new HeadlessHost(DataDir);
    }

    /// <summary>The game's own records; the start-up SDK calls kept beside them are counted by their own tests.</summary>
    private string[] AnalyticsEvents() =>
        File.Exists(Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME))
            ? File.ReadAllLines(Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME))
                .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!)
                .Where(name => name != SdkCallSchema.EVENT_NAME)
                .ToArray()
            : [];

    [Fact]
    public void SceneObjectsAreSwitchedOnInListOrderOnlyAfterEveryServiceIsInstalled()
    {
        FlowProbe.s_journal.Clear();
        GameObject gameManager = InactiveFlowObject("GameManager");
        GameObject levelManager = InactiveFlowObject("LevelManager");
        GameObject screens = InactiveFlowObject("ScreenManager");

        // The list order differs from the order of creation, so the journal shows which of the two
        // is followed.
        StartServices(levelManager, gameManager, screens);

        Assert.Equal(["LevelManager after services", "GameManager after services", "ScreenManager after services"], FlowProbe.s_journal);
        Assert.True(gameManager.ActiveSelf && levelManager.ActiveSelf && screens.ActiveSelf);
        Assert.Empty(Host.Runtime.HookErrors);
    }

    [Fact]
    public void ASecondBootstrapDestroysItsObjectAndLeavesTheRunningServicesAlone()
    {
        Bootstrap first = StartServices();
        CoreAccess core = Umbrella.Core;
        GameObject late = InactiveFlowObject("Late");

        Bootstrap second = StartServices(late);

        // The reference itself is not null; the engine's == reports a destroyed component as null.
        Assert.True(second == null);
        // The rejected Bootstrap must not switch on its own list either.
        Assert.False(late.ActiveSelf);
        Assert.Same(first, Bootstrap.Instance);
        Assert.Same(core, Umbrella.Core);
    }

    [Fact]
    public void TheStoredPositionIsReadAtStartUpAndSavedOnQuit()
    {
        StartServices();
        // With 2 stages to a level, three completions go from (0, 0) to (0, 1), (1, 0) and (1, 1),
        // which is the position expected after the restart.
        Umbrella.GameCore.ProgressManager.CompleteStage(2, -1, -1);
        Umbrella.GameCore.ProgressManager.CompleteStage(2, -1, -1);
        Umbrella.GameCore.ProgressManager.CompleteStage(2, -1, -1);
        Restart();

        StartServices();
        Assert.Equal(1, Umbrella.GameCore.ProgressManager.GetCurrentLevel());
        Assert.Equal(1, Umbrella.GameCore.ProgressManager.GetCurrentStage());
        // Both starts are counted, so the count too was saved and read back.
        Assert.Equal(2, Bootstrap.Instance!.UseStatsManager!.BootCount);
    }

    [Fact]
    public void PausingSavesBetweenTheHighAndLowPriorityNotices()
    {
        StartServices();
        Host.RunFrames(2);
        // Saves whatever start-up left pending, so that the value set next is what the pause has
        // to write.
        Host.Runtime.Prefs.Save();
        Umbrella.Core.SetInt(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 75);
        var heard = new List<string>();
        string Stored() => Host.Runtime.Prefs.GetString(BucketGameplaySubmodule.BUCKET_KEY, "");
        // Taken after SetInt, so a handler sees a difference only once the bucket has been written
        // out. The high handler must still find the old text and the low one the new text, which
        // then stays for both on resume.
        string before = Stored();
        CoreEvents.PauseDelegate high = pause => heard.Add($"high {pause} saved={Stored() != before}");
        CoreEvents.PauseDelegate low = pause => heard.Add($"low {pause} saved={Stored() != before}");
        CoreEvents.highPriorityOnApplicationPause += high;
        CoreEvents.lowPriorityOnApplicationPause += low;
        try
        {
            Host.Runtime.SetPaused(true);
            Host.Runtime.SetPaused(false);
        }
        finally
        {
            // These events are static, so handlers left behind would also be called in later
            // tests.
            CoreEvents.highPriorityOnApplicationPause -= high;
            CoreEvents.lowPriorityOnApplicationPause -= low;
        }

        Assert.Equal(["high True saved=False", "low True saved=True", "high False saved=True", "low False saved=True"], heard);
        // Read from the file, which shows that the save reached the disk and not only the store in
        // memory.
        Assert.Equal(75, PreferenceFile().GetInt(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0));
    }

    [Fact]
    public void QuittingSavesBetweenTheHighAndLowPriorityNotices()
    {
        StartServices();
        Umbrella.Core.SetInt(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 12);
        var heard = new List<string>();
        // The file's existence serves as the sign of a save here, which works only because nothing
        // is saved earlier in this test.
        CoreEvents.QuitDelegate high = () => heard.Add("high saved=" + File.Exists(PrefsPath));
        CoreEvents.QuitDelegate low = () => heard.Add("low saved=" + File.Exists(PrefsPath));
        CoreEvents.highPriorityOnApplicationQuit += high;
        CoreEvents.lowPriorityOnApplicationQuit += low;
        try
        {
            Host.Runtime.Quit();
        }
        finally
        {
            CoreEvents.highPriorityOnApplicationQuit -= high;
            CoreEvents.lowPriorityOnApplicationQuit -= low;
        }

        Assert.Equal(["high saved=False", "low saved=True"], heard);
        Assert.Equal(12, PreferenceFile().GetInt(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0));
    }

    [Fact]
    public void ThePlayerCreatedEventIsLoggedOnTheFirstFrameOfTheFirstLaunchOnly()
    {
        StartServices();
        // The services are up but no frame has run, so nothing may be logged yet.
        Assert.Empty(AnalyticsEvents());
        Host.RunFrame();
        Assert.Equal(["player_created"], AnalyticsEvents());
        Host.RunFrames(3);
        Restart();

        StartServices();
        Host.RunFrames(3);
        // The log outlives the restart, so a second launch that logged the event again would show
        // two entries.
        Assert.Equal(["player_created"], AnalyticsEvents());
    }

    [Fact]
    public void TheGameCoreFacadeReachesTheGatedFingerInput()
    {
        StartServices();
        InputController input = Umbrella.Core.m_inputController!;
        // The blocker is registered under the object that asks for it, and the same object must be
        // passed to lift it.
        input.AddInputBlocker(this);
        Assert.False(Umbrella.Core.GetMouseButton(0));
        input.RemoveInputBlocker(this);
        Assert.False(Umbrella.Core.GetMouseButtonDown(1));
        Assert.True(Umbrella.Core.CheckForConnectionToPlay(null));
        Assert.False(Umbrella.Core.IsAirplaneMode());
        bool called = false;
        Umbrella.Core.TryShowIDFAUsingTimeBomb(() => called = true);
        // Checked with no frame in between, so the callback has to run before the call returns.
        Assert.True(called);
    }

    private string PrefsPath => Path.Combine(DataDir, Dreamdig.Engine.Storage.PreferenceStore.FILE_NAME);

    /// <summary>The saved file, read back as the stored game sub-module bucket.</summary>
    private SaveDataManager PreferenceFile()
    {
        // Opens the file afresh instead of asking the running services, so values held only in
        // memory cannot pass for saved ones.
        var store = new SaveDataManager(Dreamdig.Engine.Storage.PreferenceStore.Open(PrefsPath), "test", _ => { });
        store.Initialise(new ProjectSaveDataInterfaceStandIn());
        return store;
    }

    private sealed class ProjectSaveDataInterfaceStandIn : SaveDataManager.IDelegate
    {
        /// <summary>
        /// The gameplay bucket is enough, as the tests read back only the bank's money, which is
        /// kept there.
        /// </summary>
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.Add(new BucketGameplaySubmodule());
    }
}
