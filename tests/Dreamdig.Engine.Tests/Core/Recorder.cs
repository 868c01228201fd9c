using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

/// <summary>Writes every hook it receives into its runtime's log, tagged with its name and the frame.</summary>
public sealed class Recorder : Component
{
    /// <summary>The current runtime's log, so tests running side by side keep theirs apart.</summary>
    public static List<string> Log => EngineRuntime.Current.Local<Lines>().Items;

    public string m_label = "r";

    private void Note(string hook) => Log.Add($"{m_label}.{hook}@{Time.FrameCount}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public sealed class Lines
    {
        public readonly List<string> Items = new();
    }
}
