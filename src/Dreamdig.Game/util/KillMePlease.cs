using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>Destroys its object <c>m_killTime</c> seconds after it is created, or after its first frame when <c>m_onAwake</c> is off.</summary>
public sealed class KillMePlease : Component
{
    public bool m_onAwake = true;
    public float m_killTime;

    protected override void Awake()
    {
        if (m_onAwake)
        {
            Destroy(GameObject, m_killTime);
        }
    }

    protected override void Start()
    {
        if (!m_onAwake)
        {
            Destroy(GameObject, m_killTime);
        }
    }
}
