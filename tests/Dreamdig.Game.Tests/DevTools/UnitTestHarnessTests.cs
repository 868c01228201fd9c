/*
 * Checks the in-game test harness against small fixture classes: how it finds and orders tests,
 * steps through them, writes results and reports failures. Most tests drive the node manager
 * directly, advancing its run enumerator by hand and setting the finished flags themselves; the
 * last lets the tool do all of it on a headless host. The fixtures record their calls in one
 * static list, which the constructor clears before each test so that the recorded order belongs to
 * that test alone.
 */
using System.Collections;
using System.Text.Json;
using Dreamdig.Engine;
using HXTools;

namespace Dreamdig.Game.Tests.DevTools;

/// <summary>Discovery and order of in-game tests, their runs and the results files.</summary>
public sealed class UnitTestHarnessTests : IDisposable
{
    private readonly TempDirectory m_dir = new("unittests");

    public UnitTestHarnessTests()
    {
        DebugLog.EchoToStandardError = false;
        FixtureLog.Calls.Clear();
    }

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Flattens the groups into "group:test" strings in stored order, so one comparison covers both
    /// the order of groups and the order within them.
    /// </summary>
    private static string[] Order(OrderedDictionary<string, List<HXUnitTestNodeInfo>>? groups) =>
        groups!.SelectMany(g => g.Value.Select(n => $"{g.Key}:{n.m_testName}")).ToArray();

    [Fact]
    public void Groups_come_in_name_order_and_tests_by_priority_split_by_mode()
    {
        var manager = new HXUnitTestNodeManager([typeof(OrderingFixture)]);

        // The fixture declares b2, a5 and a1 in that order, so this result can come only from
        // sorting by group name and then by priority.
        Assert.Equal(["A:a1", "A:a5", "B:b2"], Order(manager.NodeInfoGroupEDIT));
        Assert.Equal(["A:play"], Order(manager.NodeInfoGroupPLAY));
        HXUnitTestNodeInfo a1 = manager.NodeInfoGroupEDIT!["A"][0];
        Assert.Equal((typeof(OrderingFixture).FullName!, "A1", 1, UnitTestType.EDIT_MODE), (a1.m_className, a1.m_methodName, a1.m_priotity, a1.m_unitTestType));
        // Nodes must not share a callback object, or one test's outcome would be taken for
        // another's.
        Assert.NotSame(a1.m_callback, manager.NodeInfoGroupEDIT["A"][1].m_callback);
    }

    [Fact]
    public void An_inherited_public_test_is_found_on_the_derived_class_and_an_unmarked_method_reads_as_defaults()
    {
        var manager = new HXUnitTestNodeManager([typeof(DerivedFixture)]);
        var unmarked = new HXUnitTestNodeInfo(typeof(OrderingFixture).GetMethod(nameof(OrderingFixture.NotATest))!);

        HXUnitTestNodeInfo inherited = Assert.Single(manager.NodeInfoGroupEDIT!["Inherited"]);
        // The node names the class that declares the method, not the derived class that was
        // searched.
        Assert.Equal(typeof(BaseFixture).FullName, inherited.m_className);
        Assert.Null(manager.NodeInfoGroupPLAY);
        Assert.Equal((0, (string?)null, (string?)null, UnitTestType.EDIT_MODE),
            (unmarked.m_priotity, unmarked.m_groupName, unmarked.m_testName, unmarked.m_unitTestType));
    }

    [Fact]
    public void With_only_play_mode_tests_the_edit_map_is_null_and_its_run_ends_at_once()
    {
        var manager = new HXUnitTestNodeManager([typeof(PlayOnlyFixture)]);

        Assert.Null(manager.NodeInfoGroupEDIT);
        Assert.False(manager.RunAllMethodsEdit().MoveNext());
    }

    [Fact]
    public void Each_test_waits_for_its_finished_flag_and_one_that_never_gets_it_stalls_the_run()
    {
        var manager = new HXUnitTestNodeManager([typeof(OrderingFixture)]);
        IEnumerator run = manager.RunAllMethodsEdit();

        // The first step calls a1 and then yields. Although a1 reports success, the run goes on
        // waiting for the node's finished flag, which the test sets by hand below.
        Assert.True(run.MoveNext());
        Assert.Equal(["a1"], FixtureLog.Calls);
        for (int frame = 0; frame < 100; frame++)
        {
            Assert.True(run.MoveNext());
        }
        Assert.Equal(["a1"], FixtureLog.Calls);

        manager.NodeInfoGroupEDIT!["A"][0].m_onFinishedCallback = true;
        // One step both sees the flag and calls the next test, so a5 is already in the log when
        // MoveNext returns.
        Assert.True(run.MoveNext());
        Assert.Equal(["a1", "a5"], FixtureLog.Calls);
        manager.NodeInfoGroupEDIT["A"][1].m_onFinishedCallback = true;
        Assert.True(run.MoveNext());
        manager.NodeInfoGroupEDIT["B"][0].m_onFinishedCallback = true;
        // With b2 finished and no test left, the run ends on this step.
        Assert.False(run.MoveNext());
        Assert.Equal(["a1", "a5", "b2"], FixtureLog.Calls);
    }

    [Fact]
    public void A_test_that_throws_ends_the_run_with_its_own_exception()
    {
        var manager = new HXUnitTestNodeManager([typeof(MisbehavingFixture)]);
        // Set before the run so that the test which never reports back does not block the way to
        // the one that throws.
        manager.NodeInfoGroupEDIT!["M"][0].m_onFinishedCallback = true;
        IEnumerator run = manager.RunAllMethodsEdit();

        Assert.True(run.MoveNext());
        // The exception leaves MoveNext as it was thrown, not wrapped in a reflection exception.
        var thrown = Assert.Throws<InvalidOperationException>(() => run.MoveNext());
        Assert.Equal("broken on purpose", thrown.Message);
    }

    [Fact]
    public void The_results_file_is_indented_json_of_every_test_in_order_in_a_folder_made_for_it()
    {
        var manager = new HXUnitTestNodeManager([typeof(OrderingFixture)]);
        // Only a1 is marked as passed, and no test is run here, so a5 and b2 must be written as
        // false.
        manager.NodeInfoGroupEDIT!["A"][0].m_outputCallback = true;
        string path = HXUnitTestNodeManager.ResultsPath("EDIT", m_dir.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "an older, longer file that must be replaced entirely ...............");

        HXUnitTestNodeManager.SaveToJson(manager.NodeInfoGroupEDIT, "EDIT", m_dir.Path);
        // A null map and an empty one both write nothing, which the folder listing below proves by
        // holding a single file.
        HXUnitTestNodeManager.SaveToJson(null, "NONE", m_dir.Path);
        HXUnitTestNodeManager.SaveToJson(new OrderedDictionary<string, List<HXUnitTestNodeInfo>>(), "EMPTY", m_dir.Path);

        Assert.Equal(Path.Combine(m_dir.Path, "HXTools", "tmp", "HalvixUnitTestResults_EDIT.json"), path);
        Assert.Equal(["HalvixUnitTestResults_EDIT.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        string text = File.ReadAllText(path);
        // Line endings are normalised first, so the check of the two-space indent holds on every
        // platform.
        Assert.Contains("\n  \"UnitTestInfo\": [", text.ReplaceLineEndings("\n"));
        using JsonDocument doc = JsonDocument.Parse(text);
        var rows = doc.RootElement.GetProperty("UnitTestInfo").EnumerateArray()
            .Select(e => (e.GetProperty("GroupName").GetString(), e.GetProperty("TestName").GetString(),
                e.GetProperty("Priority").GetInt32(), e.GetProperty("Result").GetBoolean()))
            .ToArray();
        Assert.Equal([("A", "a1", 1, true), ("A", "a5", 5, false), ("B", "b2", 2, false)], rows);
    }

    [Fact]
    public void The_tool_fails_a_test_that_reports_failure_throws_or_never_finishes_and_writes_both_files()
    {
        using var host = new HeadlessHost(Path.Combine(m_dir.Path, "data"));
        var output = new StringWriter();
        var tool = new HXUnitTestTool(new HXUnitTestNodeManager([typeof(OrderingFixture), typeof(MisbehavingFixture)]), output)
        {
            // A small limit lets the test that never finishes fail after 10 frames.
            MaxFramesPerTest = 10,
        };
        bool booted = false;

        bool passed = tool.Run(host, () => booted = true, m_dir.Path);

        Assert.False(passed);
        Assert.True(booted);
        // Each failure starts with "group/test:", so cutting at the first colon leaves the name.
        // The test after the throw is listed too, because the exception ended the run before its
        // turn.
        Assert.Equal(["A/a5", "M/never finishes", "M/throws", "M/after the throw"], tool.Failures.Select(f => f[..f.IndexOf(':')]));
        Assert.Contains("did not finish within 10 frames", tool.Failures[1]);
        Assert.Contains("threw InvalidOperationException: broken on purpose", tool.Failures[2]);
        // Edit-mode tests run before play-mode ones. "after" is missing because that test was
        // never called, and the throwing test logs nothing.
        Assert.Equal(["a1", "a5", "b2", "never", "play"], FixtureLog.Calls);
        Assert.True(File.Exists(HXUnitTestNodeManager.ResultsPath("EDIT", m_dir.Path)));
        Assert.True(File.Exists(HXUnitTestNodeManager.ResultsPath("PLAY", m_dir.Path)));
        // Seven is four marked tests in the ordering fixture plus three in the misbehaving one;
        // a1, b2 and play pass.
        Assert.Contains("3 of 7 in-game tests passed", output.ToString());
    }
}
