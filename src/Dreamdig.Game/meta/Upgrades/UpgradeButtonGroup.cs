using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>Shakes the affordable upgrade buttons under it one after another, every few seconds.</summary>
public sealed class UpgradeButtonGroup : Component
{
    public float m_waveButtonDelay = 0.3f;
    public float m_waveDelay = 2.5f;

    protected override void Start()
    {
        UpgradeButton[] buttons = GetComponentsInChildren<UpgradeButton>();
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].SetWaveAnimParams(i, m_waveButtonDelay, m_waveDelay);
        }
    }
}
