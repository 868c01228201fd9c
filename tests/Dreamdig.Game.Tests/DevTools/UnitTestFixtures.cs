using HXTools;

namespace Dreamdig.Game.Tests.DevTools;

/// <summary>What the fixture tests did, in order; each fixture test writes its name.</summary>
internal static class FixtureLog
{
    public static List<string> Calls { get; } = [];
}

/// <summary>Tests in groups B (priority 2) and A (priorities 5 and 1), plus a play-mode one and an unmarked method.</summary>
public static class OrderingFixture
{
    [HXUnitTest(UnitTestType.EDIT_MODE, "B", "b2", 2)]
    public static void B2(HXUnitTestCallback callback)
    {
        FixtureLog.Calls.Add("b2");
        callback.Success();
    }

    [HXUnitTest(UnitTestType.EDIT_MODE, "A", "a5", 5)]
    public static void A5(HXUnitTestCallback callback)
    {
        FixtureLog.Calls.Add("a5");
        callback.Failed();
    }

    [HXUnitTest(UnitTestType.EDIT_MODE, "A", "a1", 1)]
    public static void A1(HXUnitTestCallback callback)
    {
        FixtureLog.Calls.Add("a1");
        callback.Success();
    }

    [HXUnitTest(UnitTestType.PLAY_MODE, "A", "play", 0)]
    public static void Play(HXUnitTestCallback callback)
    {
        FixtureLog.Calls.Add("play");
        callback.Success();
    }

    public static void NotATest(HXUnitTestCallback callback) => FixtureLog.Calls.Add("not a test");
}

/// <summary>Only play-mode tests.</summary>
public static class PlayOnlyFixture
{
    [HXUnitTest(UnitTestType.PLAY_MODE, "P", "p", 0)]
    public static void P(HXUnitTestCallback callback) => callback.Success();
}

/// <summary>A base whose public test a derived class inherits.</summary>
public class BaseFixture
{
    [HXUnitTest(UnitTestType.EDIT_MODE, "Inherited", "from the base", 0)]
    public static void FromBase(HXUnitTestCallback callback) => callback.Success();
}

public sealed class DerivedFixture : BaseFixture
{
}

/// <summary>Tests that misbehave: one never finishes, one throws, one after them.</summary>
public static class MisbehavingFixture
{
    [HXUnitTest(UnitTestType.EDIT_MODE, "M", "never finishes", 0)]
    public static void NeverFinishes(HXUnitTestCallback callback) => FixtureLog.Calls.Add("never");

    [HXUnitTest(UnitTestType.EDIT_MODE, "M", "throws", 1)]
    public static void Throws(HXUnitTestCallback callback) => throw new InvalidOperationException("broken on purpose");

    [HXUnitTest(UnitTestType.EDIT_MODE, "M", "after the throw", 2)]
    public static void After(HXUnitTestCallback callback)
    {
        FixtureLog.Calls.Add("after");
        callback.Success();
    }
}
