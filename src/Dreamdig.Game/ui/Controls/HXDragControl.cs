/*
 * Steers by the pointer's step between frames: each update measures from m_pressPosition and then
 * moves that point to the pointer.
 */
using System.Numerics;

namespace HXUserInterface;

/// <summary>The pointer's movement since the last frame, in screen widths: a drag that stops sends zero once.</summary>
public sealed class HXDragControl : HXControlBase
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
        // Moved before the duplicate check, so a step too small to send is not added to the next
        // one.
        m_pressPosition = mousePosition;
        if (Vector2.DistanceSquared(d, m_rawOutput) < SAME_OUTPUT_SQUARED)
        {
            return;
        }
        m_rawOutput = d;
        m_scaledOutput = d * m_settings.outputScale;
        SendChanged(m_scaledOutput);
    }
}
