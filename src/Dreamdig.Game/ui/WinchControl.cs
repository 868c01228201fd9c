using Dreamdig.Engine;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.UI;

/// <summary>
/// The winch's up and down buttons on the game screen, for a player with no arrow keys: shown while a stage
/// with a spool is loaded, and held down, they turn its spool as the keys would.
/// </summary>
public sealed class WinchControl : Component
{
    [SerializeField] internal GameObject? m_panel = null;
    [SerializeField] internal WinchButton? m_upButton = null;
    [SerializeField] internal WinchButton? m_downButton = null;

    protected override void Update()
    {
        SpoolController? spool = null;
        foreach (SceneRegistry<SpoolController> stage in Runtime.Scenes.Services<SceneRegistry<SpoolController>>())
        {
            foreach (SpoolController s in stage.Items)
            {
                spool ??= s;
            }
        }
        m_panel?.SetActive(spool != null);
        if (spool != null)
        {
            spool.UpHeld = m_upButton != null && m_upButton.IsHeld;
            spool.DownHeld = m_downButton != null && m_downButton.IsHeld;
        }
    }
}
