using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Raylib;
using Dreamdig.Game.DevTools;
using HXGameplay;

namespace Dreamdig;

/// <summary>
/// What a run plays, settled before the game starts so a wrong stage, a broken solution or a recording
/// that cannot be written stops it at once: the stage to open on, and where input comes from and goes.
/// </summary>
public sealed class RunPlan : IDisposable
{
    private RunPlan((int Level, int Stage)? stage, IInputSource? input, IDisposable? recorder)
    {
        Stage = stage;
        Input = input;
        Recorder = recorder;
    }

    /// <summary>The zero-based stage to open on, past its start screen; null for the stored progress.</summary>
    public (int Level, int Stage)? Stage { get; }

    /// <summary>The input source; null lets the host choose (the window's own, or none headless).</summary>
    public IInputSource? Input { get; }

    private IDisposable? Recorder { get; }

    /// <summary>Throws <see cref="ArgumentException"/> for a stage the list lacks, <see cref="SolutionException"/> for a broken solution, an I/O error for a recording that cannot be written.</summary>
    public static RunPlan Make(GameOptions options, IInputSource? input)
    {
        StageList stages = StageList.Load();
        (int Level, int Stage)? stage = options.Stage != null ? stages.ParseStage(options.Stage) : null;
        string? scene = stage is (int l, int s) ? stages.StageScene(l, s) : null;
        if (options.Solution)
        {
            input = new SolutionPlayer(StageSolution.Load(StageSolution.FileFor(scene!), stages.Stages().Select(x => x.Scene).ToList()));
        }
        if (options.RecordFile == null)
        {
            return new RunPlan(stage, input, null);
        }
        bool asSolution = options.RecordFile.EndsWith(StageSolution.FILE_EXTENSION, StringComparison.Ordinal);
        if (asSolution && scene == null)
        {
            throw new ArgumentException("--record into a .solution file records a stage's solution: name the stage with --stage");
        }
        StreamWriter writer;
        try
        {
            writer = new StreamWriter(options.RecordFile, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"--record {options.RecordFile}: cannot write there: {e.Message}", e);
        }
        IInputSource inner = input ?? (options.Headless ? new NullInputSource() : new RaylibInputSource());
        RecordingInputSource recorder = asSolution ? new SolutionRecorder(inner, writer, scene!) : new RecordingInputSource(inner, writer);
        return new RunPlan(stage, recorder, recorder);
    }

    public void Dispose() => Recorder?.Dispose();
}
