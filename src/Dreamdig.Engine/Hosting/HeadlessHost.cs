using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Engine;

/// <summary>
/// Runs the real frame loop with a fixed simulated frame time and no display: what tests, benchmarks
/// and --headless use. Same inputs, same results.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DEFAULT_FRAME_TIME = 1f / 60f;

    /// <summary>Where the simulated calendar of a headless run starts.</summary>
    public static readonly DateTimeOffset SIMULATED_EPOCH = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public HeadlessHost(string dataDirectory, ISceneSource? scenes = null, IInputSource? input = null, float frameTime = DEFAULT_FRAME_TIME,
        EngineBuilder? builder = null)
    {
        Runtime = new EngineRuntime(dataDirectory, builder ?? EngineBuilder.Standard());
        EngineRuntime runtime = Runtime;
        runtime.Clock = () => SIMULATED_EPOCH.AddSeconds(runtime.Time.UnscaledTimeSinceStart);
        Runtime.Scenes.Source = scenes;
        if (input != null)
        {
            Runtime.InputSource = input;
        }
        FrameTime = frameTime;
    }

    public EngineRuntime Runtime { get; }

    public float FrameTime { get; set; }

    public int FrameCount => Runtime.Time.FrameCount;

    public void RunFrame() => Runtime.RunFrame(FrameTime);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Runtime.QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs the app-quit hooks and writes the preference store, as closing the game does.</summary>
    /// <returns>False when the save could not be written (the reason is logged; the previous file is kept).</returns>
    public bool Quit()
    {
        Runtime.Quit();
        try
        {
            Runtime.Prefs.Save();
            return true;
        }
        catch (IOException e)
        {
            DebugLog.LogError($"the save at quit failed, the previous save is kept: {e.Message}");
            return false;
        }
    }

    public void Dispose() => Runtime.Dispose();
}
