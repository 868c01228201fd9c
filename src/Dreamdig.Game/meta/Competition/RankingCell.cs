/*
 * Copies one ranked player's name, points, badge and place into the row's UI elements. Init takes
 * a snapshot, so a later change shows only when it is called again: RankingWidget calls it once
 * per new row, while RealTimeRankingWidget calls it on the same rows at each ranking change. Each
 * UI reference is optional, and a missing one is skipped.
 */
using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXGameplay;

/// <summary>One row of a ranking: rank, name and points, tinted for the player and the podium places.</summary>
public sealed class RankingCell : Component
{
    /// <summary>
    /// {0} receives the points, so 250 shows as "250pts".
    /// </summary>
    public string m_pointsFormat = "{0}pts";
    public Image? m_background;
    public Image? m_icon;
    public Text? m_nameText;
    public Text? m_pointsText;
    public Text? m_positionText;
    public Image? m_badge;
    /// <summary>
    /// Size taken off the name per place below the first; 0 gives every row the same limit.
    /// </summary>
    public int m_fontSizeChangePerPosition;
    public bool m_colorLocalPlayerDifferent;
    public Color m_otherBackgroundColor = new(0f, 0f, 0f, 1f);
    public Color m_playeBackgroundrColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_otherTextColor = new(0f, 0f, 0f, 1f);
    public Color m_playerTextColor = new(0.5f, 0.5f, 0.5f, 1f);
    public bool m_colorWinningPositions = true;
    public Color m_firstColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color m_secondColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_thirdColor = new(1f, 0f, 1f, 1f);
    public Color m_normalColor = new(0f, 0f, 0f, 1f);

    /// <summary>Shows <paramref name="player"/> at the 0-based <paramref name="position"/>.</summary>
    public void Init(RankedPlayer player, int position)
    {
        if (m_nameText != null)
        {
            m_nameText.text = player.Name;
        }
        if (m_pointsText != null)
        {
            m_pointsText.text = string.Format(CultureInfo.InvariantCulture, m_pointsFormat, player.Points);
        }
        if (m_colorLocalPlayerDifferent)
        {
            if (m_background != null)
            {
                m_background.Color = player.IsPlayer ? m_playeBackgroundrColor : m_otherBackgroundColor;
            }
            if (m_nameText != null)
            {
                m_nameText.Color = player.IsPlayer ? m_playerTextColor : m_otherTextColor;
            }
        }
        if (m_badge != null)
        {
            m_badge.Sprite = player.Badge;
            // Set both ways, because a reused row may still show the previous player's badge.
            m_badge.GameObject.SetActive(player.Badge != null);
        }
        if (m_positionText != null)
        {
            m_positionText.text = (position + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (m_nameText != null)
        {
            // Worked out from FontSize rather than the last MaxSize, so repeated calls don't keep
            // shrinking the name. With size 40 and a step of 2, position 3 gives 34.
            m_nameText.MaxSize = m_nameText.FontSize - position * m_fontSizeChangePerPosition;
        }
        if (m_colorWinningPositions && m_icon != null)
        {
            // Places from the fourth on get the normal colour, which also clears a podium tint
            // left on a reused row.
            m_icon.Color = position switch
            {
                0 => m_firstColor,
                1 => m_secondColor,
                2 => m_thirdColor,
                _ => m_normalColor,
            };
        }
    }
}
