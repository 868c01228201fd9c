using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>Colours for showing an agent's path and goal; it draws nothing itself.</summary>
public sealed class NavMeshAgentDebug : Component
{
    public Color m_pathColour = new(1f, 0f, 0f, 1f);
    public Color m_targetPoscolor = new(0f, 1f, 0f, 0.5f);
    public bool m_showEndPos = true;
}
