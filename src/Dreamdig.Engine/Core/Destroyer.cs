/*
 * EngineObject.Destroy queues objects here through Schedule, and the frame loop calls Flush after
 * rendering and end-of-frame routines. Flush moves due delayed entries into the end-of-frame list,
 * then hands each object to DestroyNow. DestroyImmediate calls DestroyNow directly, skipping both
 * lists.
 */
namespace Dreamdig.Engine;

/// <summary>Queues destruction so it completes at the end of the frame (or after a delay in scaled seconds).</summary>
internal sealed class Destroyer
{
    private readonly EngineRuntime m_runtime;
    private readonly List<EngineObject> m_endOfFrame = new();
    private readonly List<(EngineObject Target, float Due)> m_delayed = new();

    public Destroyer(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            m_endOfFrame.Add(obj);
        }
        else
        {
            // Due is an absolute scaled time: a 0.5 delay at 2.0 falls due at 2.5, and a time
            // scale of zero holds it back.
            m_delayed.Add((obj, m_runtime.Time.TimeSinceStart + delay));
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                m_runtime.Lifecycle.Destroy(go);
                break;
            case Component c:
                m_runtime.Lifecycle.Destroy(c);
                break;
            default:
                obj.m_destroyed = true;
                break;
        }
    }

    /// <summary>Runs at the end of the frame.</summary>
    public void Flush()
    {
        float now = m_runtime.Time.TimeSinceStart;
        // Walking backwards keeps RemoveAt from skipping entries.
        for (int i = m_delayed.Count - 1; i >= 0; i--)
        {
            if (m_delayed[i].Due <= now + 1e-6f)
            {
                m_endOfFrame.Add(m_delayed[i].Target);
                m_delayed.RemoveAt(i);
            }
        }
        int guard = 0;
        // Objects scheduled during a batch wait for the next round; after 16 rounds, leftovers
        // stay queued for the next Flush.
        while (m_endOfFrame.Count > 0 && guard++ < 16)
        {
            EngineObject[] batch = m_endOfFrame.ToArray();
            m_endOfFrame.Clear();
            foreach (EngineObject obj in batch)
            {
                DestroyNow(obj);
            }
        }
        m_runtime.Registry.Sweep();
    }
}
