/*
 * Checks how the location recorder is started through a Java bridge, without a device.
 * FakeJavaBridge records the calls made by HXHuqNativeWrapper and HuqManager, and the tests
 * compare that record with one expected sequence. ThrowingBridge fails at the last step of the
 * same path, to show that the exception is not swallowed. The last class boots the whole game
 * instead and checks that its location manager starts nothing.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using HXCore;

namespace Dreamdig.Game.Tests.Services.Location;

/// <summary>A Java bridge that writes down every call, in order.</summary>
internal sealed class FakeJavaBridge : IAndroidJavaBridge
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Filled by Call alone, so a single entry here proves that one instance method was invoked.
    /// </summary>
    public List<object[]> Arguments { get; } = [];

    public string PlayerClassName => "test.Player";

    public object NewObject(string className)
    {
        Calls.Add("new " + className);
        // The count is taken after the call is added, so an object made by the first call is
        // "recorder#1".
        return "recorder#" + Calls.Count;
    }

    public object GetStaticField(string className, string fieldName)
    {
        Calls.Add($"static {className}.{fieldName}");
        return "activity";
    }

    public void Call(object target, string methodName, params object[] args)
    {
        Calls.Add($"{target}.{methodName}");
        Arguments.Add(args);
    }
}

public sealed class LocationBridgeTests
{
    private const string KEY = "0f8fad5b-d9cb-469f-a165-70867728950e";

    /// <summary>
    /// The order matters: the recorder is created, the current activity is fetched, then recording
    /// starts on that recorder. Assert.Equal also fails on extra calls, so a second start would be
    /// caught.
    /// </summary>
    private static readonly string[] StartOnce =
        ["new io.huq.hsa.HandsetRecorder", "static test.Player.currentActivity", "recorder#1.startRecording"];

    [Fact]
    public void The_wrapper_made_directly_starts_the_recorder_once_for_the_current_activity_with_the_key()
    {
        var bridge = new FakeJavaBridge();

        var wrapper = new HXHuqNativeWrapper(bridge, KEY);

        Assert.Equal(StartOnce, bridge.Calls);
        Assert.Equal(["activity", KEY], Assert.Single(bridge.Arguments));
        Assert.IsType<HXHuqAndroidNative>(wrapper.AndroidNative);
    }

    [Fact]
    public void The_location_manager_starts_the_recorder_once_however_often_it_is_asked()
    {
        var bridge = new FakeJavaBridge();
        var manager = new HuqManager(bridge, KEY);
        // Constructing the manager must not touch Java; only InitializeHuqSystem does.
        Assert.Empty(bridge.Calls);

        manager.InitializeHuqSystem();
        manager.InitializeHuqSystem();
        manager.OnSettingsChanged();

        Assert.Equal(StartOnce, bridge.Calls);
        Assert.True(manager.IsInitialised);
    }

    /// <summary>
    /// Only the dashed form of KEY counts as valid: the same digits without dashes, or in braces,
    /// are rejected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-key")]
    [InlineData("0f8fad5bd9cb469fa16570867728950e")]
    [InlineData("{0f8fad5b-d9cb-469f-a165-70867728950e}")]
    public void Without_a_valid_key_nothing_is_started_and_the_log_does_not_repeat_what_was_given(string key)
    {
        DebugLog.EchoToStandardError = false;
        // The recent log is static and shared, so old lines must go before Assert.Single can
        // count.
        DebugLog.ClearRecent();
        var bridge = new FakeJavaBridge();

        var wrapper = new HXHuqNativeWrapper(bridge, key);

        Assert.Empty(bridge.Calls);
        Assert.Null(wrapper.AndroidNative);
        string line = Assert.Single(DebugLog.Recent);
        Assert.Contains("no valid HUQ API key", line);
        // An empty key is exempt because every string contains the empty string.
        Assert.True(key.Length == 0 || !line.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_inside_java_reaches_the_caller()
    {
        var manager = new HuqManager(new ThrowingBridge(), KEY);

        Assert.Throws<InvalidOperationException>(manager.InitializeHuqSystem);
    }

    private sealed class ThrowingBridge : IAndroidJavaBridge
    {
        public string PlayerClassName => "test.Player";

        public object NewObject(string className) => new();

        public object GetStaticField(string className, string fieldName) => new();

        /// <summary>
        /// Creation and field lookup succeed, so the failure comes from startRecording.
        /// </summary>
        public void Call(object target, string methodName, params object[] args) =>
            throw new InvalidOperationException("java.lang.SecurityException");
    }
}

/// <summary>The desktop game's start-up: the location manager is there, with no bridge and no key.</summary>
public sealed class DesktopLocationTests : GameFlowTestBase
{
    [Fact]
    public void The_desktop_build_has_no_key_and_its_location_manager_starts_nothing()
    {
        Boot();
        HuqManager manager = Bootstrap.Instance!.HuqManager!;

        manager.InitializeHuqSystem();

        Assert.Equal("", HuqManager.BuildApiKey());
        Assert.Null(manager.Wrapper!.AndroidNative);
        // A desktop start must also stay quiet, whereas the invalid-key test expects one line.
        Assert.DoesNotContain(DebugLog.Recent, l => l.Contains("HUQ", StringComparison.OrdinalIgnoreCase));
    }
}
