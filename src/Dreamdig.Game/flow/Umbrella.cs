using Dreamdig.Engine;
namespace HXCore;

/// <summary>
/// The one facade to the service layer. Start-up installs each access object before any game
/// component runs; using one that was never installed is a programming error. Each runtime has its own.
/// </summary>
public sealed class Umbrella
{
    private CoreAccess? m_coreAccess;
    private GameCoreAccess? m_gameCoreAccess;
    private AnalyticsAccess? m_analyticsAccess;
    private MarketAccess? m_marketAccess;
    private AudioAccess? m_audioAccess;
    private HapticsAccess? m_hapticsAccess;

    private static Umbrella Instance => EngineRuntime.Current.Local<Umbrella>();

    public static CoreAccess Core => Instance.m_coreAccess ?? throw NotInstalled(nameof(Core));

    public static GameCoreAccess GameCore => Instance.m_gameCoreAccess ?? throw NotInstalled(nameof(GameCore));

    public static AnalyticsAccess Analytics => Instance.m_analyticsAccess ?? throw NotInstalled(nameof(Analytics));

    public static MarketAccess Market => Instance.m_marketAccess ?? throw NotInstalled(nameof(Market));

    public static AudioAccess Audio => Instance.m_audioAccess ?? throw NotInstalled(nameof(Audio));

    public static HapticsAccess Haptics => Instance.m_hapticsAccess ?? throw NotInstalled(nameof(Haptics));

    public static bool IsCoreInitialised => Instance.m_coreAccess != null;

    public static bool IsAudioInitialised => Instance.m_audioAccess != null;

    public static bool IsHapticsInitialised => Instance.m_hapticsAccess != null;

    public static void InitialiseCoreUmbrella(CoreAccess coreAccess) => Instance.m_coreAccess = coreAccess;

    /// <summary>Creates the game-core service over the installed core; the progress keeper reads the stored position here.</summary>
    public static void InitialiseGameCoreUmbrella() => Instance.m_gameCoreAccess = new GameCoreAccess(Core);

    public static void InitialiseAnalyticsUmbrella(AnalyticsManager analyticsManager) =>
        Instance.m_analyticsAccess = new AnalyticsAccess(analyticsManager);

    public static void InitialiseMarketUmbrella() => Instance.m_marketAccess = new MarketAccess();

    public static void InitialiseAudioUmbrella(AudioManager audioManager) => Instance.m_audioAccess = new AudioAccess(audioManager);

    public static void InitialiseHapticsUmbrella(HapticsManager hapticsManager) => Instance.m_hapticsAccess = new HapticsAccess(hapticsManager);

    private static InvalidOperationException NotInstalled(string access) =>
        new($"Umbrella.{access} was used before the service layer's start-up installed it");
}
