namespace HXCore;

/// <summary>The game-core service: the progress keeper, created (and the stored position read) with this object.</summary>
public sealed class GameCoreAccess
{
    public readonly ProgressManagerAccess m_progressManagerAccess;

    public GameCoreAccess(CoreAccess core)
    {
        m_progressManagerAccess = new ProgressManagerAccess(new ProgressManager(core));
    }

    public ProgressManagerAccess ProgressManager => m_progressManagerAccess;
}
