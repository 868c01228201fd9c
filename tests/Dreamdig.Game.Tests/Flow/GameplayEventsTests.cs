/*
 * Pins down how the static gameplay events treat their listeners: call order, changes to the list
 * during a send, repeated subscriptions, nested sends and arguments. Each test subscribes handlers
 * that write to one shared list, sends events, and compares the list with the exact expected
 * sequence. Listener is the usual handler, and its OnHeard hook lets a test subscribe, unsubscribe
 * or send from inside a running send. Handlers are removed in finally blocks, so a failed
 * assertion does not skip the removal.
 */
using Dreamdig.Game.Tests.Services;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Flow;

public sealed class GameplayEventsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// scope, ended by Dispose.
    /// </summary>
    private readonly RuntimeScope m_runtime = new();

    public void Dispose() => m_runtime.Dispose();

    /// <summary>A listening object whose handler records its name, and may act once while a send runs.</summary>
    private sealed class Listener
    {
        /// <summary>
        /// Shared by the listeners of a test, so one list shows the order in which they ran
        /// relative to each other.
        /// </summary>
        private readonly List<string> m_journal;
        private readonly string m_name;

        public Listener(List<string> journal, string name)
        {
            m_journal = journal;
            m_name = name;
        }

        /// <summary>
        /// Looked up when the handler runs, so a test can set it after construction and a callback
        /// can clear it to act only once.
        /// </summary>
        public Action? OnHeard { get; set; }

        public void GameplayEvents_ResetLevel()
        {
            // The name goes in before the hook runs, so whatever the hook causes is recorded after
            // it.
            m_journal.Add(m_name);
            OnHeard?.Invoke();
        }

        /// <summary>
        /// The suffix keeps this event apart from ResetLevel when one listener hears both.
        /// </summary>
        public void GameplayEvents_RestartedGame() => m_journal.Add(m_name + ":restarted");
    }

    /// <summary>
    /// Method names are passed instead of delegates and resolved by reflection in the test. An
    /// entry has to name a public method without parameters or overloads, since it is looked up by
    /// name alone and invoked with no arguments; nameof turns a rename into a compile error.
    /// </summary>
    public static TheoryData<string> SendOperations() =>
    [
        nameof(GameplayEvents.SendDummyEvent), nameof(GameplayEvents.SendResetLevelEvent),
        nameof(GameplayEvents.SendLevelLoadedEvent), nameof(GameplayEvents.SendGoalReachedEvent),
        nameof(GameplayEvents.SendLevelCompleteEvent), nameof(GameplayEvents.SendStageCompleteEvent),
        nameof(GameplayEvents.SendGameOverEvent), nameof(GameplayEvents.SendRestartGameEvent),
        nameof(GameplayEvents.SendGameStartedEvent), nameof(GameplayEvents.SendLevelGeneratedEvent),
    ];

    /// <summary>
    /// There is no assertion: the case passes when nothing throws. An exception inside the
    /// reflected call would surface wrapped in a TargetInvocationException.
    /// </summary>
    [Theory]
    [MemberData(nameof(SendOperations))]
    public void SendingWithNoListenersDoesNothing(string operation)
    {
        typeof(GameplayEvents).GetMethod(operation)!.Invoke(null, null);
        // Sent directly because it takes an argument, which the reflected call does not supply.
        // With nobody subscribed, the null reaches no handler.
        GameplayEvents.SendNewProgressRewardable(null!);
        GameCoreEvents.SendLevelCompletedEvent();
        GameCoreEvents.SendGameStageStartedEvent();
    }

    /// <summary>
    /// The journal must repeat the array order, so code that depends on an earlier listener having
    /// run can rely on when it subscribed.
    /// </summary>
    [Fact]
    public void ListenersRunInSubscriptionOrder()
    {
        var journal = new List<string>();
        Listener[] listeners = [new(journal, "camera"), new(journal, "focus"), new(journal, "goals")];
        foreach (Listener listener in listeners)
        {
            GameplayEvents.ResetLevel += listener.GameplayEvents_ResetLevel;
        }
        try
        {
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["camera", "focus", "goals"], journal);
        }
        finally
        {
            foreach (Listener listener in listeners)
            {
                GameplayEvents.ResetLevel -= listener.GameplayEvents_ResetLevel;
            }
        }
    }

    /// <summary>
    /// The first send records first, leaving, last, because removing a listener must not cut short
    /// the send in progress. The second records first, last, which makes five entries in all.
    /// </summary>
    [Fact]
    public void ListenerThatUnsubscribesItselfLetsTheOthersRunAndIsNotCalledAgain()
    {
        var journal = new List<string>();
        var first = new Listener(journal, "first");
        var leaving = new Listener(journal, "leaving");
        var last = new Listener(journal, "last");
        leaving.OnHeard = () => GameplayEvents.ResetLevel -= leaving.GameplayEvents_ResetLevel;
        GameplayEvents.ResetLevel += first.GameplayEvents_ResetLevel;
        GameplayEvents.ResetLevel += leaving.GameplayEvents_ResetLevel;
        GameplayEvents.ResetLevel += last.GameplayEvents_ResetLevel;
        try
        {
            GameplayEvents.SendResetLevelEvent();
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["first", "leaving", "last", "first", "last"], journal);
        }
        finally
        {
            // Only two are removed here, as "leaving" took itself off during the first send.
            GameplayEvents.ResetLevel -= first.GameplayEvents_ResetLevel;
            GameplayEvents.ResetLevel -= last.GameplayEvents_ResetLevel;
        }
    }

    /// <summary>
    /// A send works with the listeners present when it began. The first send therefore records only
    /// "host", and the second adds "host" and "late" to the same journal.
    /// </summary>
    [Fact]
    public void ListenerSubscribedDuringASendIsCalledFromTheNextSendOn()
    {
        var journal = new List<string>();
        var host = new Listener(journal, "host");
        var late = new Listener(journal, "late");
        host.OnHeard = () =>
        {
            GameplayEvents.ResetLevel += late.GameplayEvents_ResetLevel;
            // Without this the second send would subscribe "late" once more, and the single
            // removal in the finally block would leave one registration behind.
            host.OnHeard = null;
        };
        GameplayEvents.ResetLevel += host.GameplayEvents_ResetLevel;
        try
        {
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["host"], journal);
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["host", "host", "late"], journal);
        }
        finally
        {
            GameplayEvents.ResetLevel -= host.GameplayEvents_ResetLevel;
            GameplayEvents.ResetLevel -= late.GameplayEvents_ResetLevel;
        }
    }

    /// <summary>
    /// Registrations are counted, not merged: subscribing twice, other, twice gives three calls in
    /// that order. Each unsubscribe takes away one registration.
    /// </summary>
    [Fact]
    public void DoubleSubscribeRunsTwiceAndOneUnsubscribeLeavesOne()
    {
        var journal = new List<string>();
        var twice = new Listener(journal, "twice");
        var other = new Listener(journal, "other");
        GameplayEvents.ResetLevel += twice.GameplayEvents_ResetLevel;
        GameplayEvents.ResetLevel += other.GameplayEvents_ResetLevel;
        GameplayEvents.ResetLevel += twice.GameplayEvents_ResetLevel;
        try
        {
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["twice", "other", "twice"], journal);

            // The most recent registration goes, so the survivor keeps its place before "other".
            GameplayEvents.ResetLevel -= twice.GameplayEvents_ResetLevel;
            // Clears the list in place, since the listeners hold a reference to this very list.
            journal.Clear();
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["twice", "other"], journal);

            // Another object's handler of the same method is a different listener.
            GameplayEvents.ResetLevel -= new Listener(journal, "stranger").GameplayEvents_ResetLevel;
            journal.Clear();
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["twice", "other"], journal);
        }
        finally
        {
            GameplayEvents.ResetLevel -= twice.GameplayEvents_ResetLevel;
            GameplayEvents.ResetLevel -= other.GameplayEvents_ResetLevel;
        }
    }

    /// <summary>
    /// The gameManager handler records its name and then sends RestartedGame from within
    /// ResetLevel. The camera hears that inner event first and the outer one afterwards, so
    /// "camera:restarted" comes before "camera". A handler can thus see the effects of a send that
    /// started later than its own.
    /// </summary>
    [Fact]
    public void NestedSendRunsToCompletionBeforeTheOuterSendContinues()
    {
        var journal = new List<string>();
        var gameManager = new Listener(journal, "gameManager") { OnHeard = GameplayEvents.SendRestartGameEvent };
        var camera = new Listener(journal, "camera");
        GameplayEvents.ResetLevel += gameManager.GameplayEvents_ResetLevel;
        GameplayEvents.ResetLevel += camera.GameplayEvents_ResetLevel;
        GameplayEvents.RestartedGame += camera.GameplayEvents_RestartedGame;
        try
        {
            GameplayEvents.SendResetLevelEvent();
            Assert.Equal(["gameManager", "camera:restarted", "camera"], journal);
        }
        finally
        {
            GameplayEvents.ResetLevel -= gameManager.GameplayEvents_ResetLevel;
            GameplayEvents.ResetLevel -= camera.GameplayEvents_ResetLevel;
            GameplayEvents.RestartedGame -= camera.GameplayEvents_RestartedGame;
        }
    }

    /// <summary>
    /// Five sends give three entries, because game over and stage started have no listener here.
    /// LevelComplete and LevelCompleted are separate events on separate classes, and the names
    /// written by the handlers show that neither sets off the other.
    /// </summary>
    [Fact]
    public void EachSendReachesOnlyItsOwnEvent()
    {
        var heard = new List<string>();
        // The lambdas are kept in variables because unsubscribing needs an equal delegate; writing
        // the same lambda again would create a different one that removes nothing.
        BasicDelegate complete = () => heard.Add("LevelComplete");
        BasicDelegate stage = () => heard.Add("StageComplete");
        BasicDelegate levelCompleted = () => heard.Add("LevelCompleted");
        GameplayEvents.LevelComplete += complete;
        GameplayEvents.StageComplete += stage;
        GameCoreEvents.LevelCompleted += levelCompleted;
        try
        {
            GameplayEvents.SendStageCompleteEvent();
            GameplayEvents.SendGameOverEvent();
            GameplayEvents.SendLevelCompleteEvent();
            GameCoreEvents.SendGameStageStartedEvent();
            GameCoreEvents.SendLevelCompletedEvent();
            Assert.Equal(["StageComplete", "LevelComplete", "LevelCompleted"], heard);
        }
        finally
        {
            GameplayEvents.LevelComplete -= complete;
            GameplayEvents.StageComplete -= stage;
            GameCoreEvents.LevelCompleted -= levelCompleted;
        }
    }

    /// <summary>
    /// The same delegate is subscribed twice, so one send must deliver the argument twice. The type
    /// does not override Equals, so the comparison also proves it is the very object that was sent.
    /// </summary>
    [Fact]
    public void NewProgressRewardableHandsItsArgumentToEveryListener()
    {
        var received = new List<IProgressRewardable>();
        ProgressRewardableDelegate listener = received.Add;
        GameplayEvents.NewProgressRewardable += listener;
        GameplayEvents.NewProgressRewardable += listener;
        try
        {
            var rewardable = new NothingLeftToUnlock();
            GameplayEvents.SendNewProgressRewardable(rewardable);
            Assert.Equal([rewardable, rewardable], received);
        }
        finally
        {
            GameplayEvents.NewProgressRewardable -= listener;
            // Removed twice to match the two subscriptions, since one removal takes off a single
            // registration.
            GameplayEvents.NewProgressRewardable -= listener;
        }
    }

    /// <summary>
    /// Gives the event something to carry. The test compares only the reference, so the members
    /// need just enough of a body to satisfy the interface.
    /// </summary>
    private sealed class NothingLeftToUnlock : IProgressRewardable
    {
        public bool HasUnlockedAllProgressRewardItems() => true;

        public InventoryItemData GetNextProgressRewardUnlock() => new();

        public void UnlockItemWithClientId(string clientID, bool equip)
        {
        }

        public void SkipItemWithClientId(string clientID)
        {
        }
    }
}
