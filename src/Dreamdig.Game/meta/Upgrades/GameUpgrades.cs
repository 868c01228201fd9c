using Dreamdig.Engine;
using HXUserInterface;

namespace HXGameplay;

/// <summary>
/// The game's own upgrades, authored as assets on the main scene's upgrades object: coins earned a minute
/// while away, a wider dig and a larger stage reward. Registered as the object wakes, configured on its
/// first frame (when the pop-up layer is up, so a return after a while away shows its pop-up).
/// </summary>
public sealed class GameUpgrades : Component
{
    public const string OFFLINE_EARNINGS = "offline_earnings";
    public const string DIG_RADIUS = "dig_radius";
    public const string STAGE_REWARD = "stage_reward";

    public UpgradeData? m_offlineEarnings;
    public UpgradeData? m_digRadius;
    public UpgradeData? m_stageReward;

    protected override void Awake()
    {
        UpgradeManager manager = UpgradeManager.Instance;
        if (m_offlineEarnings != null)
        {
            manager.RegisterOfflineEarnings(OFFLINE_EARNINGS, m_offlineEarnings);
        }
        if (m_digRadius != null)
        {
            manager.Register(DIG_RADIUS, m_digRadius);
        }
        if (m_stageReward != null)
        {
            manager.Register(STAGE_REWARD, m_stageReward);
        }
    }

    protected override void Start() => UpgradeManager.Instance.Configure();

    /// <summary>The upgrade's value as a factor (authored in percent); 1 where the upgrade is not registered.</summary>
    public static float Factor(string upgradeName)
    {
        if (!UpgradeManager.Exist || !UpgradeManager.Instance.IsRegistered(upgradeName))
        {
            return 1f;
        }
        return UpgradeManager.Instance.GetValue(upgradeName) / 100f;
    }

    /// <summary>Opens the upgrades panel: what the start screen's button does.</summary>
    public static PopUpUpgrades OpenPanel() => PopUpBase.ShowPopup<PopUpUpgrades>(PopUpUpgrades.TEMPLATE_PATH);
}
