/*
 * Pins down when coroutines run within a frame, how their waits measure time, and what ends them.
 * Each test starts local iterator methods on a component, advances the headless host by whole
 * frames, and compares the log or captured counters with exact values. StartCoroutine runs a
 * routine up to its first yield before it returns, so one step has already happened before the
 * next RunFrame, and the expected counts include it.
 */
using System.Collections;
using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

public sealed class RoutineTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty. Hooks and
    /// routines both append to it, which makes its order the order of execution.
    /// </summary>
    private readonly List<string> m_log = new();

    /// <summary>
    /// The object's name matters: the failure test looks for 'owner' in the logged message.
    /// </summary>
    private Component Owner() => new GameObject("owner").AddComponent<Plain>();

    [Fact]
    public void The_first_step_runs_at_once_and_later_steps_after_the_per_frame_hooks()
    {
        var owner = new GameObject("o").AddComponent<LogsUpdate>();
        // Must happen before the first frame, or the hook entries would go to the component's own
        // list and not interleave with the routine's.
        owner.m_log = m_log;
        Host.RunFrame();
        // Frame 1 is over but the frame count still reads 1, so the first step logs step0@1 after
        // late@1. The null yield then resumes in frame 2, between Update and LateUpdate.
        owner.StartCoroutine(Steps());
        Assert.Equal(new[] { "update@1", "late@1", "step0@1" }, m_log);
        Host.RunFrame();
        Assert.Equal(new[] { "update@1", "late@1", "step0@1", "update@2", "step1@2", "late@2" }, m_log);

        IEnumerator Steps()
        {
            m_log.Add($"step0@{Time.FrameCount}");
            yield return null;
            m_log.Add($"step1@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Scaled_waits_stretch_under_a_slow_time_scale_and_real_time_waits_do_not()
    {
        Time.TimeScale = 0.25f;
        int scaledDone = 0, realDone = 0;
        Component owner = Owner();
        owner.StartCoroutine(Wait(new WaitForSeconds(0.5f), f => scaledDone = f));
        owner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), f => realDone = f));
        // The expected frames follow from 60 frames a second: 0.5 s of real time is 30 frames,
        // while 0.5 s at scale 0.25 takes 2 s, or 120 frames. 200 frames cover both, and a wait
        // that never ended would leave its 0 outside the range.
        Host.RunFrames(200);

        Assert.InRange(realDone, 30, 31);
        Assert.InRange(scaledDone, 120, 121);

        IEnumerator Wait(WaitInstruction w, Action<int> done)
        {
            yield return w;
            done(Time.FrameCount);
        }
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        bool done = false;
        Owner().StartCoroutine(WaitThenSet());
        Host.RunFrames(120);
        Assert.False(done);
        Time.TimeScale = 1f;
        // The 0.1 s wait needs about 6 frames at full scale, so 10 leave a margin. The 120 frames
        // spent at scale zero must have added nothing to it.
        Host.RunFrames(10);
        Assert.True(done);

        IEnumerator WaitThenSet()
        {
            yield return new WaitForSeconds(0.1f);
            done = true;
        }
    }

    [Fact]
    public void A_nested_routine_resumes_its_parent_only_when_it_has_finished()
    {
        Owner().StartCoroutine(Parent());
        Host.RunFrames(5);
        // The child begins in the same frame as its parent's yield, and its three-frame wait ends
        // in frame 3. The parent resumes in that frame too, with no extra frame lost on the way
        // back.
        Assert.Equal(new[] { "parent-start@0", "child-start@0", "child-end@3", "parent-end@3" }, m_log);

        IEnumerator Parent()
        {
            m_log.Add($"parent-start@{Time.FrameCount}");
            yield return Child();
            m_log.Add($"parent-end@{Time.FrameCount}");
        }

        IEnumerator Child()
        {
            m_log.Add($"child-start@{Time.FrameCount}");
            yield return new WaitForFrames(3);
            m_log.Add($"child-end@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Destroying_or_deactivating_the_owner_stops_its_routines_without_a_callback()
    {
        Component a = Owner(), b = Owner();
        int ticksA = 0, ticksB = 0;
        a.StartCoroutine(Tick(() => ticksA++));
        b.StartCoroutine(Tick(() => ticksB++));
        // Both counters stand at 1 after the start calls, so three frames bring each to 4.
        Host.RunFrames(3);
        EngineObject.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        Host.RunFrames(5);
        // Destruction completes at the end of the frame, so the doomed owner's routine ticks once more.
        Assert.Equal(5, ticksA);
        // Deactivation takes effect at once.
        Assert.Equal(4, ticksB);

        static IEnumerator Tick(Action onTick)
        {
            while (true)
            {
                onTick();
                yield return null;
            }
        }
    }

    [Fact]
    public void Stopping_by_handle_and_exceptions_end_only_that_routine()
    {
        Component owner = Owner();
        int other = 0;
        Routine r = owner.StartCoroutine(Forever());
        owner.StartCoroutine(Throws());
        owner.StartCoroutine(Counts());
        Host.RunFrames(2);
        owner.StopCoroutine(r);
        Assert.False(r.IsRunning);
        Host.RunFrames(2);
        // One count from the start call plus four frames gives 5, so neither the stopped routine
        // nor the throwing one disturbed this third routine on the same owner.
        Assert.Equal(5, other);
        Assert.Contains(DebugLog.Recent, l => l.Contains("routine on 'owner' failed"));

        static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        static IEnumerator Throws()
        {
            // Delays the throw until the routine is resumed inside a frame, so the exception meets
            // the frame loop and not the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Counts()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_late_hooks_of_the_same_frame()
    {
        var owner = new GameObject("o").AddComponent<LogsUpdate>();
        owner.m_log = m_log;
        Host.RunFrame();
        m_log.Clear();
        owner.StartCoroutine(AtEnd());
        Host.RunFrame();
        Assert.Equal(new[] { "update@2", "late@2", "end@2" }, m_log);

        IEnumerator AtEnd()
        {
            // Moves the routine into frame 2, where it resumes between update@2 and late@2. The
            // end-of-frame wait is therefore requested before the late hooks, and end@2 shows that
            // it lets them pass first.
            yield return null;
            yield return new WaitForEndOfFrame();
            m_log.Add($"end@{Time.FrameCount}");
        }
    }

    public sealed class Plain : Component
    {
    }

    public sealed class LogsUpdate : Component
    {
        public List<string> m_log = new();

        protected internal override void Update() => m_log.Add($"update@{Time.FrameCount}");

        protected internal override void LateUpdate() => m_log.Add($"late@{Time.FrameCount}");
    }
}
