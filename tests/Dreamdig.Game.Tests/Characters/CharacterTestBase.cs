using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using HXGameplay;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>
/// A fresh headless runtime with real physics per test. Items are moved into and out of trigger
/// volumes by teleporting gravity-free bodies, so each arrival is exactly one trigger entry.
/// </summary>
public abstract class CharacterTestBase : HostedTest
{
    protected CharacterTestBase() : base("character-tests")
    {
        Host = new HeadlessHost(DataDir);
        GameSetup.Apply(Host.Runtime);
        GameplayEvents.GoalReachedEvent += CountGoalReached;
    }

    protected int GoalReachedEvents { get; private set; }

    /// <summary>Somewhere no volume reaches.</summary>
    protected static readonly Vector3 FAR_AWAY = new(100f, 0f, 0f);

    public override void Dispose()
    {
        GameplayEvents.GoalReachedEvent -= CountGoalReached;
        base.Dispose();
    }

    /// <summary>A goal whose trigger is a 2-unit box at <paramref name="position"/>, configured before it wakes.</summary>
    protected static Goal MakeGoal(Vector3 position, params Item.ItemID[] required)
    {
        var go = new GameObject("Goal");
        go.SetActive(false);
        go.Transform.Position = position;
        BoxCollider trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f);
        trigger.IsTrigger = true;
        Goal goal = go.AddComponent<Goal>();
        goal.m_goalRequiredItems = required;
        go.SetActive(true);
        return goal;
    }

    /// <summary>A floating body with a sphere collider and an item of the given identity, far from everything.</summary>
    protected static RecordingItem MakeItem(Item.ItemID id, string name = "Item", string? layer = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = FAR_AWAY;
        if (layer != null)
        {
            go.Layer = Layers.NameToLayer(layer);
        }
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        go.AddComponent<Rigidbody>().UseGravity = false;
        RecordingItem item = go.AddComponent<RecordingItem>();
        item.ID = id;
        go.SetActive(true);
        return item;
    }

    /// <summary>Teleports the item's body to <paramref name="position"/> and runs a frame, so the physics step sees it there.</summary>
    protected void MoveTo(Component item, Vector3 position)
    {
        Rigidbody body = item.GetComponentInParent<Rigidbody>()!;
        body.Position = position;
        body.Velocity = Vector3.Zero;
        Host.RunFrame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Host.FrameTime));

    protected static GameObject Place(string template, Vector3 position)
    {
        GameObject prefab = Resources.Load<GameObject>(template) ?? throw new InvalidOperationException($"no template {template}");
        return EngineObject.Instantiate(prefab, position, Quaternion.Identity);
    }

    private void CountGoalReached() => GoalReachedEvents++;
}
