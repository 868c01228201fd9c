using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared log, tagged with its name and the frame.</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Log = new();

    public string m_label = "r";

    private void Note(string hook) => Log.Add($"{m_label}.{hook}@{Time.FrameCount}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
