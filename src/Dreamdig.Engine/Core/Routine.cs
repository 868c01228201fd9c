using System.Collections;

namespace Dreamdig.Engine;

/// <summary>
/// A running routine: a stack of iterators (nested routines resume their parent when they finish)
/// and what the innermost one waits for.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_stack = new();
    private readonly EngineRuntime m_runtime;
    private WaitInstruction? m_wait;
    /// <summary>What yielding null (or any plain value) waits on: one per routine, begun again each time.</summary>
    private WaitForFrames? m_nextFrame;
    private Routine? m_waitingOn;

    internal Routine(EngineRuntime runtime, Component? owner, IEnumerator body)
    {
        m_runtime = runtime;
        Owner = owner;
        m_stack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal bool WaitsForEndOfFrame => m_wait is WaitForEndOfFrame;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        m_stack.Clear();
        Owner?.m_routines?.Remove(this);
    }

    internal bool IsReady()
    {
        if (m_waitingOn != null)
        {
            return !m_waitingOn.IsRunning;
        }
        return m_wait == null || m_wait.IsDone(m_runtime);
    }

    /// <summary>Advances until the routine yields something that waits, or ends.</summary>
    internal void Step()
    {
        m_wait = null;
        m_waitingOn = null;
        while (IsRunning && m_stack.Count > 0)
        {
            if (Owner != null && (Owner.IsDestroyed || !Owner.GameObject.ActiveInHierarchy))
            {
                Stop();
                return;
            }
            IEnumerator top = m_stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                DebugLog.LogError($"routine on '{Owner?.Name ?? "runner"}' failed: {e}");
                Stop();
                return;
            }
            if (!IsRunning)
            {
                return;
            }
            if (!more)
            {
                m_stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WaitOneFrame();
                    return;
                case WaitInstruction wait:
                    m_wait = wait;
                    wait.Begin(m_runtime);
                    return;
                case Routine other:
                    if (other.IsRunning && other != this)
                    {
                        m_waitingOn = other;
                        return;
                    }
                    continue;
                case IEnumerator nested:
                    m_stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as yielding null does.
                    WaitOneFrame();
                    return;
            }
        }
        if (m_stack.Count == 0)
        {
            Stop();
        }
    }

    private void WaitOneFrame()
    {
        m_wait = m_nextFrame ??= new WaitForFrames(1);
        m_wait.Begin(m_runtime);
    }
}
