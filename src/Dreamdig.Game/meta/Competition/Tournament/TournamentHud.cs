using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXGameplay;

/// <summary>The round's label and clock above the live ranking.</summary>
public sealed class TournamentHud : Component
{
    public Text? m_roundText;
    public Text? m_clockText;

    public string RoundText => m_roundText != null ? m_roundText.text : "";

    public void Show(int round, int finalRound, float seconds)
    {
        if (m_roundText != null)
        {
            m_roundText.text = round == finalRound
                ? "FINAL"
                : string.Create(CultureInfo.InvariantCulture, $"ROUND {round}/{finalRound}");
        }
        if (m_clockText != null)
        {
            m_clockText.text = seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        }
    }
}
