/*
 * Steers by the pointer's distance from a press point that stays fixed until the release.
 */
using System.Numerics;

namespace HXUserInterface;

/// <summary>The pointer's offset from where it went down, in screen widths, once it has left the dead zone.</summary>
public sealed class HXOffsetControl : HXControlBase
{
    public VirtualControlSettings m_settings = new();

    public VirtualControlSettings Settings => m_settings;

    public override VirtualControlSettings GetControlSettings() => m_settings;

    public override void UpdateControl(Vector3 mousePosition, float screenWidth)
    {
        if (!m_mouseDown || screenWidth <= 0f)
        {
            return;
        }
        Vector2 d = new Vector2(mousePosition.X - m_pressPosition.X, mousePosition.Y - m_pressPosition.Y) / screenWidth;
        // The length is doubled, so a deadZoneMin of 0.05 on a 1000-pixel screen silences 20
        // pixels (0.04) and passes 30 (0.06). Coming back inside sends nothing, so the last signal
        // stands until release.
        if (!(m_settings.deadZoneMin < 2f * d.Length()))
        {
            return;
        }
        if (Vector2.DistanceSquared(d, m_rawOutput) < SAME_OUTPUT_SQUARED)
        {
            return;
        }
        m_rawOutput = d;
        m_scaledOutput = d * m_settings.outputScale;
        SendChanged(m_scaledOutput);
    }
}
