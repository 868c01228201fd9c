/*
 * Runs text input scripts through the engine and checks what components see on each frame, and
 * that a recorder writes the same events back as text. A test parses a script into
 * Runtime.InputSource, adds a probe component, runs the host and compares the probe's one line per
 * frame with the expected list. The recording tests wrap the scripted source in a
 * RecordingInputSource and compare the written text instead. The source and the probe have to be
 * in place before the first RunFrames call, since frames are counted from 1.
 */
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
    [InlineData("3 finger 10 down 0.5 0.5", 1, "from 0 to 9")]
    [InlineData("3 finger x up", 1, "finger number")]
    [InlineData("3 finger 1", 1, "finger number")]
    [InlineData("3 finger 1 key R", 1, "not pressed by a finger")]
    [InlineData("3 finger 2 down 0.5", 1, "two screen fractions")]
    [InlineData("3 finger 2 up 0.5", 1, "takes no arguments")]
    [InlineData("3 finger 1 keydown UpArrow", 1, "not pressed by a finger")]
    [InlineData("3 keydown Banana", 1, "unknown key 'Banana'")]
    [InlineData("3 keydown", 1, "unknown key ''")]
    [InlineData("3 keyup UpArrow", 1, "'keyup' of UpArrow, which is not held")]
    [InlineData("3 keydown UpArrow\n5 keydown UpArrow", 2, "UpArrow is already held")]
    [InlineData("3 keydown UpArrow\n5 keyup UpArrow\n6 keyup UpArrow", 3, "not held")]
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
        // Script positions are fractions measured from the top left, while MousePosition counts
        // pixels from the bottom. The expected values fit a 540 by 960 screen: 0.5 and 0.25 become
        // 0.5 * 540 = 270 and (1 - 0.25) * 960 = 720. The 'up' carries no position, so the release
        // is reported where the last move ended.
        Runtime.InputSource = ScriptedInputSource.Parse("2 down 0.5 0.25\n3 move 0.75 0.5  # halfway\n4 up\n4 key R");
        var seen = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        // The probe's list is replaced before any frame runs, so the lines land in the list the
        // test compares.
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

    [Fact]
    public void A_held_key_is_held_from_its_keydown_to_its_keyup_and_a_tap_beside_it_lasts_one_frame()
    {
        // UpArrow reports down and held on frame 2, held on 3 and 4, and only up on 5. The tap of
        // R shows down and held on frame 3 and leaves no up flag on frame 4.
        Runtime.InputSource = ScriptedInputSource.Parse("2 keydown UpArrow\n3 key R\n5 keyup UpArrow\n6 keydown UpArrow\n6 keyup UpArrow");
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        Host.RunFrames(7);
        // A keydown and keyup on one frame leave nothing held: the key is never seen.
        Assert.Equal(new[] { "1:", "2:Up down held", "3:Up held R down held", "4:Up held", "5:Up up", "6:", "7:" }, probe.Seen);
    }

    [Fact]
    public void A_recorded_run_with_held_and_tapped_keys_writes_the_script_it_came_from()
    {
        const string script = "2 keydown UpArrow\n3 key R\n3 down 0.5 0.5\n4 keydown DownArrow\n5 up\n6 keyup UpArrow\n8 keyup DownArrow";
        var written = new StringWriter();
        // The recorder sits between the script and the runtime, so it writes the events as the
        // frames consume them.
        Runtime.InputSource = new RecordingInputSource(ScriptedInputSource.Parse(script), written);
        Host.RunFrames(9);
        // The recorder writes the pointer before the keys of a frame.
        string[] expected = { "2 keydown UpArrow", "3 down 0.5 0.5", "3 key R", "4 keydown DownArrow", "5 up", "6 keyup UpArrow", "8 keyup DownArrow" };
        // The writer's line ending depends on the platform, so a trailing carriage return is
        // trimmed before comparing.
        Assert.Equal(expected, written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void A_recording_begun_while_a_key_and_the_pointer_are_held_writes_no_release_without_its_press()
    {
        var written = new StringWriter();
        // Space and the pointer go down on frame 1, before writing begins at frame 2, so their
        // releases on frame 3 must be left out. A script holding them would be refused when
        // parsed, because a keyup needs a key that is held.
        Runtime.InputSource = new LateRecorder(ScriptedInputSource.Parse("1 keydown Space\n1 down 0.5 0.5\n3 keyup Space\n3 up\n4 keydown UpArrow\n5 keyup UpArrow"), written, firstFrame: 2);
        Host.RunFrames(6);
        Assert.Equal(new[] { "4 keydown UpArrow", "5 keyup UpArrow" }, written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    /// <summary>A recorder that starts writing at a later frame, as a solution recorder does once play starts.</summary>
    private sealed class LateRecorder(IInputSource inner, TextWriter writer, int firstFrame) : RecordingInputSource(inner, writer)
    {
        /// <summary>
        /// A null label keeps a frame out of the script, while the wrapped source still plays it.
        /// With firstFrame 2, frame 1 is dropped and later frames take the base label.
        /// </summary>
        protected override string? FrameLabel(int frameNumber) => frameNumber >= firstFrame ? base.FrameLabel(frameNumber) : null;
    }

    /// <summary>Writes each frame's keys Up and R: went down, held, went up.</summary>
    public sealed class KeyProbe : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var line = new System.Text.StringBuilder($"{Time.FrameCount}:");
            foreach (KeyCode key in new[] { KeyCode.UpArrow, KeyCode.R })
            {
                // The three flags are asked separately, because a press frame is both down and
                // held.
                string state = (Input.GetKeyDown(key) ? " down" : "") + (Input.GetKey(key) ? " held" : "") + (Input.GetKeyUp(key) ? " up" : "");
                if (state.Length > 0)
                {
                    // A space goes in only when another key's state already stands after the
                    // colon, so frames with one key read '2:Up down held'.
                    line.Append(line[^1] == ':' ? "" : " ").Append(key == KeyCode.UpArrow ? "Up" : key.ToString()).Append(state);
                }
            }
            Seen.Add(line.ToString());
        }
    }

    [Fact]
    public void Two_fingers_from_a_script_reach_the_touches_with_their_own_ids_and_phases()
    {
        // The plain pointer appears as finger 0 beside finger 1. An ended touch stays listed for
        // its release frame and is gone on the next. On frame 6 the move comes after finger 1's
        // release, so it has no effect and the touch ends at (405,480).
        Runtime.InputSource = ScriptedInputSource.Parse(
            "2 down 0.5 0.25\n3 finger 1 down 0.25 0.5\n4 finger 1 move 0.75 0.5\n5 up\n6 finger 1 up\n6 finger 1 move 0.1 0.1");
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
        Host.RunFrames(7);
        Assert.Equal(new[]
        {
            "1:",
            "2:0 Began (270,720)",
            "3:0 Stationary (270,720) 1 Began (135,480) f1down",
            "4:0 Stationary (270,720) 1 Moved (405,480)",
            "5:0 Ended (270,720) 1 Stationary (405,480)",
            "6:1 Ended (405,480) f1up",
            "7:",
        }, probe.Seen);
    }

    [Fact]
    public void A_recorded_two_finger_run_writes_the_script_it_came_from()
    {
        // This script already has the recorder's order, with the primary pointer before finger 1
        // on frame 4, so the text can be compared line by line without reordering.
        const string script = "2 down 0.5 0.25\n3 finger 1 down 0.25 0.5\n4 move 0.5 0.3\n4 finger 1 move 0.75 0.5\n5 finger 1 up\n6 up";
        var written = new StringWriter();
        Runtime.InputSource = new RecordingInputSource(ScriptedInputSource.Parse(script), written);
        Host.RunFrames(7);
        Assert.Equal(script.Split('\n'), written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void Scripts_without_fingers_drive_only_the_primary_pointer_as_before()
    {
        // Moves without a press give no touch, so frames 2 and 5 stay empty, yet the last one
        // still moves the mouse: 0.2 * 540 = 108 and (1 - 0.2) * 960 = 768.
        Runtime.InputSource = ScriptedInputSource.Parse("2 move 0.1 0.1\n3 down 0.5 0.5\n4 up\n5 move 0.2 0.2");
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
        Host.RunFrames(5);
        Assert.Equal(new[] { "1:", "2:", "3:0 Began (270,480)", "4:0 Ended (270,480)", "5:" }, probe.Seen);
        Assert.Equal(new Vector3(108, 768, 0), Input.MousePosition);
    }

    /// <summary>Writes each frame's touches, and finger 1's went-down and went-up flags.</summary>
    public sealed class TouchProbe : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var line = new System.Text.StringBuilder($"{Time.FrameCount}:");
            for (int i = 0; i < Input.TouchCount; i++)
            {
                // The index is a place in the current list, not a finger id: once finger 0 has
                // ended, finger 1 is found at index 0. GetFingerDown and GetFingerUp below take
                // the id.
                Touch t = Input.GetTouch(i);
                line.Append(i == 0 ? "" : " ").Append($"{t.FingerId} {t.Phase} ({t.Position.X:0},{t.Position.Y:0})");
            }
            line.Append(Input.GetFingerDown(1) ? " f1down" : "").Append(Input.GetFingerUp(1) ? " f1up" : "");
            Seen.Add(line.ToString());
        }
    }

    public sealed class Probe : Component
    {
        public List<string> m_seen = new();

        protected internal override void Update()
        {
            Vector3 p = Input.MousePosition;
            // The press and release flags are asked before the held one, so a frame where the
            // button is also held is still reported as the change.
            string state = Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "none";
            string pos = state == "none" ? "" : $"({p.X:0},{p.Y:0})";
            m_seen.Add($"{Time.FrameCount}:{state}{pos}{(Input.GetKeyDown(KeyCode.R) ? "+R" : "")}");
        }
    }
}
