/*
 * Each test is a public static method that the runner finds by its attribute and invokes with a
 * callback, and each hands one boolean to Report, which turns it into a single Success or Failed
 * call. The edit-mode tests work on plain objects, while the play-mode ones reach into the booted
 * game's managers, storage and physics. All but the falling ball answer before they return; that
 * one starts a routine and answers frames later, while the runner waits for the node's finished
 * flag.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace HXTools;

/// <summary>
/// Checks the game runs on itself, inside the shipped program (--unit-tests): edit-mode ones on the bare engine,
/// play-mode ones in the booted game.
/// </summary>
public static class InGameTests
{
    private const string STARTER =
        "{\"projectConfigSettings\":[{\"configName\":[\"a\"],\"companyName\":\"c\",\"bundleIDAndroid\":\"x\"}]}";

    [HXUnitTest(UnitTestType.EDIT_MODE, "Server data", "A project record is read from its JSON", 0)]
    public static void ProjectRecordIsRead(HXUnitTestCallback callback)
    {
        // The list patterns match only one setting holding one config name, so a dropped or
        // doubled entry fails, as does a null array.
        var data = (ProjectStarterData)new ProjectStarterData().CreateFromJSON(STARTER);
        Report(callback, data.projectConfigSettings is [{ companyName: "c", bundleIDAndroid: "x", configName: ["a"] }]);
    }

    [HXUnitTest(UnitTestType.EDIT_MODE, "Server data", "An error page gives an empty record", 1)]
    public static void ErrorPageGivesEmptyRecord(HXUnitTestCallback callback)
    {
        // The input is not JSON at all, yet a record must come back: an exception here would end
        // the edit-mode run and fail the tests after it too.
        var data = (ProjectStarterData)new ProjectStarterData().CreateFromJSON("<html>404</html>");
        Report(callback, data.projectConfigSettings.Length == 0);
    }

    [HXUnitTest(UnitTestType.EDIT_MODE, "Cross-promotion", "Bids order ads with the highest last", 0)]
    public static void BidsOrderAds(HXUnitTestCallback callback)
    {
        XPromoAd Bid(float maxBid) => new(new XPromoCreative(), [new XPromoCampaign { type = "ml", maxBid = maxBid }]);
        // Starting from 3, 1, 2 means neither an untouched list nor a descending sort can pass.
        var ads = new List<XPromoAd> { Bid(3f), Bid(1f), Bid(2f) };
        ads.Sort(new XPromoAd.BidComparer());
        Report(callback, ads.Select(a => a.Campaign!.maxBid).SequenceEqual([1f, 2f, 3f]));
    }

    [HXUnitTest(UnitTestType.PLAY_MODE, "Flow", "The game opens on the start screen of a stage", 0)]
    public static void GameOpensOnStartScreen(HXUnitTestCallback callback) =>
        Report(callback, GameManager.Exist && GameManager.Instance.CurrentWorld != null
            && ScreenManager.Instance.GetCurrentScreen() is StartScreen);

    [HXUnitTest(UnitTestType.PLAY_MODE, "Save data", "A stored value reads back", 0)]
    public static void StoredValueReadsBack(HXUnitTestCallback callback)
    {
        string before = Umbrella.Core.GetString(BucketGameplay.SAMPLE_KEY);
        Umbrella.Core.SetString(BucketGameplay.SAMPLE_KEY, "in-game test");
        bool same = Umbrella.Core.GetString(BucketGameplay.SAMPLE_KEY) == "in-game test";
        // The earlier value goes back before the result is reported, so a mismatch restores it
        // too.
        Umbrella.Core.SetString(BucketGameplay.SAMPLE_KEY, before);
        Report(callback, same);
    }

    [HXUnitTest(UnitTestType.PLAY_MODE, "Physics", "A dropped ball falls", 0)]
    public static void DroppedBallFalls(HXUnitTestCallback callback) =>
        EngineRuntime.Current.Routines.Start(null, DropBall(callback));

    private static IEnumerator DropBall(HXUnitTestCallback callback)
    {
        // High above the stage, so the ball meets nothing but gravity. Not far to its side: a body out there has left
        // the world, and the physics takes it out of the simulation.
        var ball = new GameObject("InGameTestBall");
        ball.Transform.Position = new Vector3(0f, 5000f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        // At 60 frames a second and a gravity of 9.81, 30 frames drop the ball about 1.2 units,
        // just past the one unit checked below; fewer frames could fail.
        for (int i = 0; i < 30; i++)
        {
            yield return null;
        }
        float y = ball.Transform.Position.Y;
        GameObject.Destroy(ball);
        Report(callback, y < 4999f);
    }

    /// <summary>
    /// The compiler fills the caller details where Report is called, and passing them on explicitly
    /// makes a failure name the test's line instead of this method.
    /// </summary>
    private static void Report(
        HXUnitTestCallback callback, bool passed,
        [CallerMemberName] string caller = "", [CallerFilePath] string path = "", [CallerLineNumber] int line = 0)
    {
        if (passed)
        {
            callback.Success(caller, path, line);
        }
        else
        {
            callback.Failed(caller, path, line);
        }
    }
}
