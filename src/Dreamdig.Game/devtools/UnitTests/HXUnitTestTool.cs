using System.Collections;
using Dreamdig.Engine;

namespace HXTools;

/// <summary>
/// Runs the in-game tests on a headless host: the edit-mode ones on the bare engine, then, once the caller
/// has booted the game, the play-mode ones. A test passes when it calls Success and fails when it calls
/// Failed, throws, or does not finish within <see cref="MaxFramesPerTest"/> frames. Writes both results files.
/// </summary>
public sealed class HXUnitTestTool
{
    public const string EDIT_MODE_TYPE = "EDIT";
    public const string PLAY_MODE_TYPE = "PLAY";

    private readonly HXUnitTestNodeManager m_manager;
    private readonly TextWriter m_output;
    private readonly List<string> m_failures = [];

    public HXUnitTestTool(HXUnitTestNodeManager manager, TextWriter output)
    {
        m_manager = manager;
        m_output = output;
        foreach (HXUnitTestNodeInfo node in AllNodes())
        {
            node.m_callback.Initialise(new NodeDelegate(this, node));
        }
    }

    /// <summary>Frames a test may take before it counts as failed (a minute of play by default).</summary>
    public int MaxFramesPerTest { get; set; } = 60 * 60;

    /// <summary>"group/test: reason" for every test that did not pass.</summary>
    public IReadOnlyList<string> Failures => m_failures;

    public int TestCount => AllNodes().Count();

    /// <summary>Runs both modes and writes their results files; <paramref name="bootGame"/> starts the game in between.</summary>
    public bool Run(HeadlessHost host, Action bootGame, string? resultsDirectory = null)
    {
        RunMode(host, m_manager.RunAllMethodsEdit(), m_manager.NodeInfoGroupEDIT);
        HXUnitTestNodeManager.SaveToJson(m_manager.NodeInfoGroupEDIT, EDIT_MODE_TYPE, resultsDirectory);
        if (m_manager.NodeInfoGroupPLAY != null)
        {
            bootGame();
            RunMode(host, HXUnitTestNodeManager.RunAll(m_manager.NodeInfoGroupPLAY), m_manager.NodeInfoGroupPLAY);
            HXUnitTestNodeManager.SaveToJson(m_manager.NodeInfoGroupPLAY, PLAY_MODE_TYPE, resultsDirectory);
        }
        m_output.WriteLine($"{TestCount - m_failures.Count} of {TestCount} in-game tests passed");
        return m_failures.Count == 0;
    }

    private void RunMode(HeadlessHost host, IEnumerator run, OrderedDictionary<string, List<HXUnitTestNodeInfo>>? groups)
    {
        List<HXUnitTestNodeInfo> nodes = groups?.Values.SelectMany(g => g).ToList() ?? [];
        int framesOnCurrent = 0;
        HXUnitTestNodeInfo? current = null;
        while (true)
        {
            bool more;
            try
            {
                more = run.MoveNext();
            }
            catch (Exception e)
            {
                // A throwing test ends its mode's run; it and every test after it count as failed.
                HXUnitTestNodeInfo? thrower = nodes.FirstOrDefault(n => !n.m_onFinishedCallback);
                if (thrower != null)
                {
                    Finish(thrower, false, $"threw {e.GetType().Name}: {e.Message}");
                }
                foreach (HXUnitTestNodeInfo skipped in nodes.Where(n => !n.m_onFinishedCallback))
                {
                    Finish(skipped, false, "not run: an earlier test threw");
                }
                return;
            }
            if (!more)
            {
                return;
            }
            HXUnitTestNodeInfo? running = nodes.FirstOrDefault(n => !n.m_onFinishedCallback);
            framesOnCurrent = running == current ? framesOnCurrent + 1 : 0;
            current = running;
            if (running != null && framesOnCurrent > MaxFramesPerTest)
            {
                Finish(running, false, $"did not finish within {MaxFramesPerTest} frames");
            }
            host.RunFrame();
        }
    }

    private void Finish(HXUnitTestNodeInfo node, bool passed, string detail)
    {
        if (node.m_onFinishedCallback)
        {
            return;
        }
        node.m_outputCallback = passed;
        node.m_onFinishedCallback = true;
        string name = $"{node.m_groupName}/{node.m_testName}";
        m_output.WriteLine($"{(passed ? "PASS" : "FAIL")} {name}{(passed ? "" : ": " + detail)}");
        if (!passed)
        {
            m_failures.Add($"{name}: {detail}");
        }
    }

    private IEnumerable<HXUnitTestNodeInfo> AllNodes() =>
        new[] { m_manager.NodeInfoGroupEDIT, m_manager.NodeInfoGroupPLAY }
            .Where(g => g != null)
            .SelectMany(g => g!.Values.SelectMany(list => list));

    private sealed class NodeDelegate(HXUnitTestTool tool, HXUnitTestNodeInfo node) : HXUnitTestCallback.IDelegate
    {
        public void OnSuccess(string callerName, string callerPath, int callerLineNumber) => tool.Finish(node, true, "");

        public void OnFailure(string callerName, string callerPath, int callerLineNumber) =>
            tool.Finish(node, false, $"failed in {callerName} at {Path.GetFileName(callerPath)}:{callerLineNumber}");
    }
}
