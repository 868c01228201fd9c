using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Engine.Tests.Core;

public sealed class InputScriptTests : EngineTestBase
{
    [Theory]
    [InlineData("10 down 0.5", 1, "two screen fractions")]
    [InlineData("# drag\n10 down 0.5 0.5\n11 jump", 3, "unknown event 'jump'")]
    [InlineData("x down 0.1 0.1", 1, "frame number")]
    [InlineData("5 key Banana", 1, "unknown key 'Banana'")]
    [InlineData("5 up\n4 up", 2, "comes before")]
    [InlineData("3 move 1.5 0.2", 1, "between 0 and 1")]
    public void Bad_scripts_fail_with_their_line_number(string script, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInputSource.Parse(script, "drag.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"drag.txt:{line}:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_scripted_drag_presses_moves_and_releases_on_the_frames_it_names()
    {
        Runtime.InputSource = ScriptedInputSource.Parse("2 down 0.5 0.25\n3 move 0.75 0.5  # halfway\n4 up\n4 key R");
        var seen = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.m_seen = seen;
        Host.RunFrames(5);
        Assert.Equal(new[]
        {
            "1:none",
            "2:down(270,720)",
            "3:held(405,480)",
            "4:up(405,480)+R",
            "5:none",
        }, seen);
    }

    public sealed class Probe : Component
    {
        public List<string> m_seen = new();

        protected internal override void Update()
        {
            Vector3 p = Input.MousePosition;
            string state = Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "none";
            string pos = state == "none" ? "" : $"({p.X:0},{p.Y:0})";
            m_seen.Add($"{Time.FrameCount}:{state}{pos}{(Input.GetKeyDown(KeyCode.R) ? "+R" : "")}");
        }
    }
}
