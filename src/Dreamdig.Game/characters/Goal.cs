using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Cameras;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>
/// The bed or basket at the end of the tunnels: a trigger volume that waits for the items it lists.
/// Once every listed entry has had a matching arrival it announces the goal, celebrates and, two
/// seconds later, completes the stage. Every item that enters while it is still open is told it
/// reached a goal, wanted or not.
/// </summary>
public sealed class Goal : Component
{
    /// <summary>A label for authors; nothing reads it.</summary>
    public enum GoalID
    {
        GOAL_0 = 0,
        GOAL_1 = 1,
        GOAL_2 = 2,
        GOAL_3 = 3,
        GOAL_4 = 4,
    }

    public const float EFFECT_DELAY = 0.5f;
    public const float STAGE_COMPLETE_DELAY = 1.5f;
    /// <summary>The celebration's zoom shows this share of the camera's usual field of view.</summary>
    public const float SUCCESS_ZOOM_FOV_MULTIPLIER = 0.5f;
    public static readonly Vector3 EFFECT_OFFSET = new(0f, 0f, -2f);

    [SerializeField] internal GoalID m_goalID = GoalID.GOAL_0;
    [SerializeField] internal Item.ItemID[] m_goalRequiredItems = Array.Empty<Item.ItemID>();
    [SerializeField] internal GameObject? m_successVFX = null;
    private int m_ragdollLayer;
    private bool m_beenTriggered;
    private bool[] m_receivedItems = Array.Empty<bool>();

    public GoalID ID => m_goalID;

    /// <summary>The identities the goal waits for, in authored order.</summary>
    public IReadOnlyList<Item.ItemID> RequiredItems => m_goalRequiredItems;

    /// <summary>Which required entries have been met, in authored order.</summary>
    public IReadOnlyList<bool> ReceivedItems => m_receivedItems;

    public bool HasBeenTriggered() => m_beenTriggered;

    protected override void Awake()
    {
        // Physics runs before first-frame hooks, so a body already inside the volume when the stage
        // loads arrives before Start: the layer and the record must be ready by then.
        m_ragdollLayer = Layers.NameToLayer(Item.RAGDOLL_LAYER);
        m_receivedItems = new bool[m_goalRequiredItems.Length];
    }

    protected override void Start()
    {
        GoalManager? goals = Runtime.Services.Find<GoalManager>();
        goals?.RegisterGoal(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        DebugLog.Log("goal OnTriggerEnter " + (m_beenTriggered ? "True" : "False"));
        if (m_beenTriggered)
        {
            return;
        }
        Item? item = Item.FromCollider(other, m_ragdollLayer);
        if (item == null)
        {
            return;
        }
        DebugLog.Log("goal item.ID " + item.ID);
        for (int i = 0; i < m_goalRequiredItems.Length; i++)
        {
            if (Item.Matches(m_goalRequiredItems[i], item.ID))
            {
                m_receivedItems[i] = true;
            }
        }
        item.ReachedGoal();
        if (Array.TrueForAll(m_receivedItems, received => received))
        {
            DebugLog.Log("Goal GotAllItems");
            m_beenTriggered = true;
            GameplayEvents.SendGoalReachedEvent();
            DebugLog.Log("SUCCESS!");
            StartCoroutine(SuccessSequence());
        }
    }

    private static int CurrentAttempt() => GameManager.Exist ? GameManager.Instance.Attempt : 0;

    private IEnumerator SuccessSequence()
    {
        int attempt = CurrentAttempt();
        yield return new WaitForSeconds(EFFECT_DELAY);
        SuccessEffect.Spawn(m_successVFX, Transform.Position + EFFECT_OFFSET);
        CameraController? camera = Runtime.Services.Find<CameraController>();
        camera?.ZoomIn(SUCCESS_ZOOM_FOV_MULTIPLIER);
        yield return new WaitForSeconds(STAGE_COMPLETE_DELAY);
        // The player may have moved on already (R during the celebration completes the stage at once).
        if (CurrentAttempt() == attempt)
        {
            GameManager.Instance.StageComplete();
        }
    }
}
