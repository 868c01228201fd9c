using Dreamdig.Engine;
using Dreamdig.Engine.Storage;

namespace HXCore;

/// <summary>
/// The first of the program's own code to run: builds the services in a fixed order, installs them in
/// <see cref="Umbrella"/>, and only then switches on the scene objects of <c>m_sceneExecutionOrder</c>,
/// so that every access object exists before any game component runs. It also saves the store when the
/// app is paused or quits.
/// </summary>
public sealed class Bootstrap : Component
{

    public SaveDataInterface? m_saveDataInterface;
    public AudioInterface? m_audioInterface;
    public GameObject[] m_sceneExecutionOrder = [];

    private SaveDataManager? m_saveDataManager;
    private UseStatsManager? m_useStatsManager;
    private InputController? m_inputController;
    private NetworkSettingsManager? m_networkSettingsManager;
    private AnalyticsManager? m_analyticsManager;
    private AudioManager? m_audioManager;
    private HapticsManager? m_hapticsManager;
    private XPromoManager? m_xPromoManager;
    private HuqManager? m_huqManager;

    public static Bootstrap? Instance => EngineRuntime.CurrentOrNull?.Local<Slot>().Instance;

    public SaveDataManager? SaveDataManager => m_saveDataManager;

    public UseStatsManager? UseStatsManager => m_useStatsManager;

    public AnalyticsManager? AnalyticsManager => m_analyticsManager;

    public XPromoManager? XPromoManager => m_xPromoManager;

    public HuqManager? HuqManager => m_huqManager;

    protected override void Awake()
    {
        Slot slot = Runtime.Local<Slot>();
        if (slot.Instance)
        {
            // A second copy of the start-up scene must not start the services again.
            DestroyImmediate(GameObject);
            return;
        }
        slot.Instance = this;
        DontDestroyOnLoad(GameObject);

        InitialiseCoreServices();
        Umbrella.InitialiseGameCoreUmbrella();
        InitialiseAnalytics();
        StartAttribution();
        // No player account exists on the desktop, and nothing reports crashes anywhere.
        CrashReportingManager.Init("");
        // A desktop build has no Java bridge: the location manager exists but can never start the SDK.
        m_huqManager = new HuqManager(bridge: null, HuqManager.BuildApiKey());
        Umbrella.InitialiseMarketUmbrella();
        Func<DateTimeOffset> clock = Runtime.Clock;
        m_xPromoManager = new XPromoManager(() => clock().ToUnixTimeSeconds());
        InitialiseAudio();
        InitialiseHaptics();
        m_xPromoManager.Initialise(XPromoCampaignAsset.Instance);

        foreach (GameObject sceneObject in m_sceneExecutionOrder)
        {
            if (sceneObject)
            {
                sceneObject.SetActive(true);
            }
        }
    }

    protected override void Start()
    {
        m_audioManager!.Start();
        if (m_useStatsManager!.BootCount == 1)
        {
            m_analyticsManager!.LogEvent(new PlayerCreatedSchema());
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsRunning)
        {
            return;
        }
        m_analyticsManager!.OnApplicationSuspend(paused);
        CrashReportingManager.OnApplicationPause(paused);
        CoreEvents.SendHighPriorityOnApplicationPause(paused);
        m_useStatsManager!.OnApplicationPause(paused);
        m_analyticsManager.OnApplicationPause(paused);
        if (paused)
        {
            m_saveDataManager!.Save();
        }
        CoreEvents.SendLowPriorityOnApplicationPause(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (!IsRunning)
        {
            return;
        }
        m_analyticsManager!.OnApplicationSuspend(true);
        CoreEvents.SendHighPriorityOnApplicationQuit();
        m_saveDataManager!.Save();
        m_analyticsManager.OnApplicationQuit();
        CoreEvents.SendLowPriorityOnApplicationQuit();
    }

    protected override void OnDestroy()
    {
        Slot slot = Runtime.Local<Slot>();
        if (ReferenceEquals(slot.Instance, this))
        {
            m_xPromoManager?.Shutdown();
            AttributionEventsManager.Current?.Dispose();
            AttributionEventsManager.Current = null;
            slot.Instance = null;
        }
    }

    private bool IsRunning => ReferenceEquals(Runtime.Local<Slot>().Instance, this) && m_saveDataManager != null;

    private void InitialiseCoreServices()
    {
        string version = Application.Version;
        m_saveDataManager = new SaveDataManager(EngineRuntime.Current.Prefs, version, DebugLog.Log);
        m_saveDataManager.Initialise(m_saveDataInterface);
        m_useStatsManager = new UseStatsManager(m_saveDataManager, version, Runtime.Clock);
        m_useStatsManager.Initialise();
        m_inputController = new InputController();
        m_networkSettingsManager = new NetworkSettingsManager();
        Umbrella.InitialiseCoreUmbrella(new CoreAccess(m_saveDataManager, m_useStatsManager, m_networkSettingsManager, m_inputController));
    }

    private void InitialiseAudio()
    {
        m_audioManager = new AudioManager();
        m_audioManager.Initialise(m_audioInterface);
        Umbrella.InitialiseAudioUmbrella(m_audioManager);
    }

    /// <summary>The vibration service lives on its own persistent object beside the start-up object.</summary>
    private void InitialiseHaptics()
    {
        var haptics = new GameObject(HapticsManager.OBJECT_NAME);
        DontDestroyOnLoad(haptics);
        m_hapticsManager = haptics.AddComponent<HapticsManager>();
        m_hapticsManager.Initialise();
        Umbrella.InitialiseHapticsUmbrella(m_hapticsManager);
    }

    private void InitialiseAnalytics()
    {
        m_analyticsManager = new AnalyticsManager();
        string path = Path.Combine(Application.DataDirectory, LocalAnalyticsProvider.FILE_NAME);
        m_analyticsManager.Initialise([new LocalAnalyticsProvider(path, Runtime.Clock, DebugLog.Log)]);
        Umbrella.InitialiseAnalyticsUmbrella(m_analyticsManager);
    }

    /// <summary>
    /// The attribution service: its SDK does not exist on the desktop, so starting it is recorded locally,
    /// and the bridge it makes reports completed levels and purchases into the local records only.
    /// </summary>
    private static void StartAttribution()
    {
        LocalSdkCalls.Record(AttributionEventsManager.SDK_NAME, AttributionEventsManager.START_CALL);
        AttributionEventsManager.Current = new AttributionEventsManager();
    }

    /// <summary>The runtime's running start-up object.</summary>
    private sealed class Slot
    {
        public Bootstrap? Instance;
    }
}
