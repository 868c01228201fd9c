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

    /// <summary>Called every frame of a round: the texts are formatted into a stack buffer and change only when the characters do.</summary>
    public void Show(int round, int finalRound, float seconds)
    {
        Span<char> text = stackalloc char[48];
        if (m_roundText != null)
        {
            if (round == finalRound)
            {
                m_roundText.SetText("FINAL");
            }
            else
            {
                int at = Append(text, 0, "ROUND ");
                round.TryFormat(text[at..], out int written, default, CultureInfo.InvariantCulture);
                at = Append(text, at + written, "/");
                finalRound.TryFormat(text[at..], out written, default, CultureInfo.InvariantCulture);
                m_roundText.SetText(text[..(at + written)]);
            }
        }
        if (m_clockText != null && seconds.TryFormat(text, out int length, "0.0", CultureInfo.InvariantCulture))
        {
            m_clockText.SetText(text[..Append(text, length, " s")]);
        }
    }

    private static int Append(Span<char> text, int at, string part)
    {
        part.AsSpan().CopyTo(text[at..]);
        return at + part.Length;
    }
}
