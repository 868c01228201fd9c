/*
 * Starts routines, steps them and drops the finished ones. A frame has two resume passes:
 * ResumeFrame handles ordinary waits and ResumeEndOfFrame those on WaitForEndOfFrame, so a waiting
 * routine belongs to just one of them.
 */
using System.Collections;

namespace Dreamdig.Engine;

/// <summary>Owns every running routine and resumes them once per frame after the per-frame hooks.</summary>
public sealed class RoutineRunner
{
    private readonly EngineRuntime m_runtime;
    private readonly List<Routine> m_routines = new();
    private readonly List<Routine> m_batch = new();

    internal RoutineRunner(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    public int Count => m_routines.Count;

    /// <summary>Starts a routine; its first step runs before this returns. A null owner makes it outlive every object.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        if (owner != null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            throw new InvalidOperationException($"cannot start a routine on inactive object '{owner.Name}'");
        }
        var routine = new Routine(m_runtime, owner, body);
        if (owner != null)
        {
            (owner.m_routines ??= new List<Routine>()).Add(routine);
        }
        m_routines.Add(routine);
        // The routine is listed before this step, so a body that ends at once can leave its
        // owner's list. It stays in m_routines, and in Count, until the next resume pass.
        routine.Step();
        return routine;
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        m_batch.Clear();
        // Steps may start routines and so change m_routines; the loop runs over a snapshot, and
        // newcomers wait for a later pass.
        m_batch.AddRange(m_routines);
        foreach (Routine r in m_batch)
        {
            // IsRunning is checked again here because an earlier step in this batch may have
            // stopped the routine.
            if (!r.IsRunning || r.WaitsForEndOfFrame != endOfFrame || !r.IsReady())
            {
                continue;
            }
            r.Step();
        }
        m_routines.RemoveAll(static r => !r.IsRunning);
    }

    public void StopAll()
    {
        foreach (Routine r in m_routines.ToArray())
        {
            r.Stop();
        }
        m_routines.Clear();
    }
}
