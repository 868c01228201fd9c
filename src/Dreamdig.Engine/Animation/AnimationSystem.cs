namespace Dreamdig.Engine.Animation;

/// <summary>Steps every live animator once a frame, after the per-frame hooks and routines and before the late hooks.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> m_animators = new();
    private readonly List<Animator> m_stepping = new();

    public static AnimationSystem Current
        => EngineRuntime.Current.GetSystem<AnimationSystem>() ?? throw new InvalidOperationException("this runtime has no animation system");

    public IReadOnlyList<Animator> Animators => m_animators;

    public void AfterUpdates()
    {
        // A copy: events may switch animators on or off.
        m_stepping.Clear();
        m_stepping.AddRange(m_animators);
        foreach (Animator a in m_stepping)
        {
            if (a.IsActiveAndEnabled)
            {
                try
                {
                    a.Tick();
                }
                catch (Exception e)
                {
                    EngineRuntime.ReportHookException(a, e);
                }
            }
        }
    }

    internal void Register(Animator animator)
    {
        if (!m_animators.Contains(animator))
        {
            m_animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator) => m_animators.Remove(animator);
}
