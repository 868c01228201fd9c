using System.Collections.Concurrent;

namespace Dreamdig.Engine;

/// <summary>
/// The running engine: scenes, objects, the frame loop and its subsystems, and every piece of state that
/// lasts one run (layer table, event hubs, singletons, random source, content caches). The static fronts
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>, the event hubs' Send methods) read the
/// current runtime through one slot, <see cref="Current"/>. The slot follows the flow of control (it is an
/// async-local), so two runtimes driven side by side, as parallel tests do, never see each other's state.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> s_current = new();

    private readonly List<IEngineSystem> m_systems = new();
    private readonly ConcurrentDictionary<Type, object> m_locals = new();
    private readonly List<string> m_hookErrors = new();
    private float m_accumulator;
    // Set from signal handlers on other threads; the frame loop reads it between frames.
    private volatile bool m_quitRequested;
    private bool m_disposed;

    /// <param name="builder">The frame-loop systems, in order (the engine's standard set is <c>EngineBuilder.Standard()</c>).</param>
    public EngineRuntime(string? dataDirectory, IRuntimeBuilder builder)
    {
        s_current.Value = this;
        DataDirectory = dataDirectory ?? Application.DefaultDataDirectory();
        Time = new TimeState();
        Screen = new ScreenState();
        Registry = new ObjectRegistry();
        Lifecycle = new LifecycleManager(this);
        Destroyer = new Destroyer(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        builder.AddSystemsTo(this);
    }

    /// <summary>The runtime of this flow of control: the one made or last run here.</summary>
    public static EngineRuntime Current => s_current.Value ?? throw new InvalidOperationException("no engine runtime is running");

    public static bool HasCurrent => s_current.Value != null;

    /// <summary>The current runtime, or null when none is running here.</summary>
    public static EngineRuntime? CurrentOrNull => s_current.Value;

    /// <summary>Makes this the runtime the static fronts read in this flow of control.</summary>
    public void MakeCurrent() => s_current.Value = this;

    /// <summary>
    /// This run's instance of <typeparamref name="T"/>, made on first use: the state behind a static front
    /// (an event hub, a cache, a singleton's slot) lives here, so it ends with the run.
    /// </summary>
    public T Local<T>() where T : class, new() => (T)m_locals.GetOrAdd(typeof(T), static _ => new T());

    public string DataDirectory { get; }

    public TimeState Time { get; }

    public ScreenState Screen { get; }

    /// <summary>
    /// The calendar time game logic may read (install times, day counters, analytics stamps). The system
    /// clock by default; the headless host replaces it with one that follows simulated time, so a scripted
    /// run does not depend on when, or how fast, it ran. Game code never reads the system clock itself.
    /// </summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => DateTimeOffset.UtcNow;

    public IRenderBackend Renderer { get; set; } = new NullRenderBackend();

    public SceneManager Scenes { get; }

    /// <summary>The names of this run's object layers.</summary>
    public LayerNames LayerNames { get; } = new();

    public RoutineRunner Routines { get; }

    /// <summary>The game-wide services of this run, found by type.</summary>
    public RuntimeServices Services { get; } = new();

    internal ObjectRegistry Registry { get; }

    internal LifecycleManager Lifecycle { get; }

    internal Destroyer Destroyer { get; }

    public bool IsQuitting { get; private set; }

    public bool QuitRequested => m_quitRequested;

    public bool IsPaused { get; private set; }

    /// <summary>
    /// While true, frames run but are not drawn: the window keeps showing the last picture. For the moments
    /// between one scene going and the next being ready, which would otherwise show as an empty frame.
    /// </summary>
    public bool HoldPicture { get; set; }

    /// <summary>Exceptions thrown by hooks; each also went to the log. Tests assert this stays empty.</summary>
    public IReadOnlyList<string> HookErrors => m_hookErrors;

    public IReadOnlyList<IEngineSystem> Systems => m_systems;

    public int LiveComponentCount => Registry.ComponentCount;

    public void AddSystem(IEngineSystem system) => m_systems.Add(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (IEngineSystem s in m_systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Runs one whole frame of <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        s_current.Value = this;
        TimeState t = Time;
        float scaled = MathF.Min(unscaledDeltaTime, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDeltaTime;
        t.DeltaTime = scaled;
        t.UnscaledTimeSinceStart += unscaledDeltaTime;

        foreach (IEngineSystem s in m_systems)
        {
            s.ReadInput();
        }
        foreach (IEngineSystem s in m_systems)
        {
            s.AfterInput();
        }

        m_accumulator += scaled;
        float step = t.FixedDeltaTime;
        while (step > 0f && m_accumulator >= step - 1e-7f)
        {
            m_accumulator -= step;
            t.InFixedStep = true;
            Lifecycle.FixedUpdates.ForEach(static c => c.FixedUpdate(), static c => c.m_startCalled, ReportHookException);
            foreach (IEngineSystem s in m_systems)
            {
                s.FixedStep(step);
            }
            t.InFixedStep = false;
            foreach (IEngineSystem s in m_systems)
            {
                s.AfterFixedStep();
            }
        }
        t.TimeSinceStart += scaled;

        Lifecycle.RunPendingStarts();
        Lifecycle.Updates.ForEach(static c => c.Update(), static c => c.m_startCalled, ReportHookException);
        Routines.ResumeFrame();
        foreach (IEngineSystem s in m_systems)
        {
            s.AfterUpdates();
        }
        Lifecycle.LateUpdates.ForEach(static c => c.LateUpdate(), static c => c.m_startCalled, ReportHookException);

        // What this frame's updates made (a screen that replaced another) is set up before it is first drawn,
        // so it never shows its template's placeholders.
        Lifecycle.RunPendingStarts();
        foreach (IEngineSystem s in m_systems)
        {
            s.PreRender(unscaledDeltaTime);
        }
        if (!HoldPicture)
        {
            Renderer.Render(this);
        }

        Routines.ResumeEndOfFrame();
        Destroyer.Flush();
        Scenes.ProcessPending();
        foreach (IEngineSystem s in m_systems)
        {
            s.EndOfFrame();
        }
    }

    public void RequestQuit() => m_quitRequested = true;

    /// <summary>Sends the app-pause notification (focus lost or minimised) or resume.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        Lifecycle.PauseListeners.ForEach(c => c.OnApplicationPause(paused), static _ => true, ReportHookException);
    }

    /// <summary>Runs the app-quit hooks once; after this, singletons stop creating objects.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        s_current.Value = this;
        Lifecycle.QuitListeners.ForEach(static c => c.OnApplicationQuit(), static _ => true, ReportHookException);
        IsQuitting = true;
    }

    internal static void ReportHookException(Component c, Exception e)
    {
        EngineRuntime rt = Current;
        string text = $"{c.GetType().Name} on '{c.GameObject.HierarchyPath}': {e}";
        rt.m_hookErrors.Add(text);
        DebugLog.LogError(text);
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        EngineRuntime? previous = s_current.Value;
        s_current.Value = this;
        IsQuitting = true;
        Routines.StopAll();
        Scenes.DestroyEverything();
        Destroyer.Flush();
        foreach (IEngineSystem s in m_systems)
        {
            s.Shutdown();
        }
        foreach (object local in m_locals.Values)
        {
            (local as IDisposable)?.Dispose();
        }
        m_locals.Clear();
        s_current.Value = ReferenceEquals(previous, this) ? null : previous;
    }
}
