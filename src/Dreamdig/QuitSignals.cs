using System.Runtime.InteropServices;
using Dreamdig.Engine;

namespace Dreamdig;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal) into the game's own quit, so
/// they save as quitting from the game does instead of killing it mid-frame. The frame loop notices the
/// request between frames; a request that comes before the engine runs is kept until one is attached.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private readonly object m_lock = new();
    private EngineRuntime? m_runtime;
    private PosixSignal? m_received;

    private QuitSignals()
    {
    }

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals.m_registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still quit cleanly.
            }
        }
        return signals;
    }

    /// <summary>The runtime a signal asks to quit; one that came before it existed is passed on now.</summary>
    public void Attach(EngineRuntime runtime)
    {
        lock (m_lock)
        {
            m_runtime = runtime;
            if (m_received is PosixSignal signal)
            {
                Quit(runtime, signal);
            }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The default action would end the process at once; the game quits after this frame instead.
        context.Cancel = true;
        lock (m_lock)
        {
            m_received = context.Signal;
            if (m_runtime != null)
            {
                Quit(m_runtime, context.Signal);
            }
        }
    }

    private static void Quit(EngineRuntime runtime, PosixSignal signal)
    {
        // Handlers run on a thread of their own: the log line belongs to the game's runtime, not to that thread.
        runtime.MakeCurrent();
        DebugLog.Log($"{signal} received: quitting and saving");
        runtime.RequestQuit();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in m_registrations)
        {
            registration.Dispose();
        }
    }
}
