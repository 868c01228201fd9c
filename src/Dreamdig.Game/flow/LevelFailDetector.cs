using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Terrain;

namespace HXGameplay;

/// <summary>
/// Ends an attempt that can no longer be won, so a dead or lost character never leaves the player
/// waiting for ever: every character has died, a character or ball the open goals still need has left
/// the slab (or there is none left to send), or nothing they need has moved for a while after the
/// player's last stroke. A death or a fall is shown for a moment before the game-over screen.
/// </summary>
public sealed class LevelFailDetector : Component
{
    public enum FailReason
    {
        NONE = 0,
        ALL_CHARACTERS_DEAD = 1,
        NEEDED_ITEM_LOST = 2,
        NOTHING_MOVED = 3,
    }

    /// <summary>Seconds without a needed item moving, after the last stroke, before the attempt is lost.</summary>
    public const float STILL_TIMEOUT = 8f;
    /// <summary>The dead are shown (limp, bleeding) this long before the game-over screen.</summary>
    public const float DEATH_SHOW_DELAY = 2f;
    public const float LOST_SHOW_DELAY = 1f;
    /// <summary>A needed item counts as moving once it is this far from where it last rested.</summary>
    public const float MOVE_DISTANCE = 0.25f;
    /// <summary>How far past the slab's sides or bottom an item may go before it counts as gone.</summary>
    public const float OUT_OF_SLAB_MARGIN = 2f;
    private const float ITEM_REFRESH_INTERVAL = 0.5f;

    [SerializeField] private TouchController? m_touchController = null;
    private readonly List<Item> m_items = new();
    private readonly List<Item> m_needed = new();
    private readonly Dictionary<Item, Vector3> m_restPositions = new();
    private bool m_watching;
    private bool m_dug;
    private float m_stillTime;
    private float m_itemRefreshTimer;
    private FailReason m_reason;
    private float m_failTimer;

    /// <summary>Why the attempt is being lost; NONE while it can still be won.</summary>
    public FailReason Reason => m_reason;

    /// <summary>Seconds since a needed item last moved (counted only after the first stroke).</summary>
    public float StillTime => m_stillTime;

    protected override void Awake()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.ResetLevel += StopWatching;
        GameplayEvents.GoalReachedEvent += StopWatching;
        GameplayEvents.GameOver += GameplayEvents_GameOver;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.ResetLevel -= StopWatching;
        GameplayEvents.GoalReachedEvent -= StopWatching;
        GameplayEvents.GameOver -= GameplayEvents_GameOver;
    }

    private void GameplayEvents_GameStarted()
    {
        StopWatching();
        m_watching = true;
    }

    /// <summary>The attempt is over; why it was lost stays readable until the next one.</summary>
    private void GameplayEvents_GameOver() => m_watching = false;

    private void StopWatching()
    {
        m_watching = false;
        m_dug = false;
        m_stillTime = 0f;
        m_itemRefreshTimer = 0f;
        m_reason = FailReason.NONE;
        m_failTimer = 0f;
        m_items.Clear();
        // The items of the stage going away must not be held past it.
        m_needed.Clear();
        m_restPositions.Clear();
    }

    protected override void Update()
    {
        if (!m_watching || !GameController.Exist || !GameManager.Exist || GameManager.Instance.CurrentWorld == null)
        {
            return;
        }
        if (m_reason != FailReason.NONE)
        {
            m_failTimer -= Time.DeltaTime;
            if (m_failTimer <= 0f)
            {
                DebugLog.Log("stage failed: " + m_reason);
                GameManager.Instance.GameOver();
            }
            return;
        }
        RefreshItems();
        if (AllCharactersDead())
        {
            Fail(FailReason.ALL_CHARACTERS_DEAD, DEATH_SHOW_DELAY);
            return;
        }
        if (!CollectNeededItems())
        {
            Fail(FailReason.NEEDED_ITEM_LOST, LOST_SHOW_DELAY);
            return;
        }
        CheckStillness();
    }

    private void Fail(FailReason reason, float delay)
    {
        m_reason = reason;
        m_failTimer = delay;
    }

    private void RefreshItems()
    {
        m_itemRefreshTimer -= Time.DeltaTime;
        if (m_itemRefreshTimer > 0f && m_items.TrueForAll(item => item != null))
        {
            return;
        }
        m_itemRefreshTimer = ITEM_REFRESH_INTERVAL;
        FindObjectsOfType(m_items);
    }

    private bool AllCharactersDead()
    {
        CharacterManager? characters = Runtime.Services.Find<CharacterManager>();
        IReadOnlyList<Pawn>? pawns = characters?.Characters;
        if (pawns == null || pawns.Count == 0)
        {
            return false;
        }
        // Indexed loops here: this runs every frame, and enumerating a read-only list boxes its enumerator.
        for (int p = 0; p < pawns.Count; p++)
        {
            Pawn pawn = pawns[p];
            if (pawn != null && pawn.CurrentState != Pawn.State.DEAD)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Gathers the items that can still fill an open goal's missing entries; false when some missing
    /// entry has none left (dead, gone, or out past the slab), so the goal can never complete.
    /// </summary>
    private bool CollectNeededItems()
    {
        m_needed.Clear();
        GoalManager? goals = Runtime.Services.Find<GoalManager>();
        if (goals == null)
        {
            return true;
        }
        Bounds slab = SlabBounds();
        IReadOnlyList<Goal> openGoals = goals.Goals;
        for (int g = 0; g < openGoals.Count; g++)
        {
            Goal goal = openGoals[g];
            if (goal == null || goal.HasBeenTriggered())
            {
                continue;
            }
            for (int i = 0; i < goal.RequiredItems.Count; i++)
            {
                if (goal.ReceivedItems[i])
                {
                    continue;
                }
                bool anyLeft = false;
                foreach (Item item in m_items)
                {
                    if (item == null || !Item.Matches(goal.RequiredItems[i], item.ID) || !CanStillMove(item) || !OnSlab(item, slab))
                    {
                        continue;
                    }
                    anyLeft = true;
                    if (!m_needed.Contains(item))
                    {
                        m_needed.Add(item);
                    }
                }
                if (!anyLeft)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool CanStillMove(Item item) =>
        item is not Pawn pawn || pawn.CurrentState is not (Pawn.State.DEAD or Pawn.State.ASLEEP);

    private static Vector3 PositionOf(Item item) => item is Pawn pawn ? pawn.HipsPosition() : item.Transform.Position;

    private static Bounds SlabBounds()
    {
        World world = GameManager.Instance.CurrentWorld!;
        return world.DestructibleTerrain != null ? world.DestructibleTerrain.TerrainBounds() : new Bounds(Vector3.Zero, new Vector3(float.PositiveInfinity));
    }

    /// <summary>Beside or below the slab by more than the margin is gone; above it is still falling onto it.</summary>
    private static bool OnSlab(Item item, Bounds slab)
    {
        Vector3 p = PositionOf(item);
        return p.X >= slab.Min.X - OUT_OF_SLAB_MARGIN && p.X <= slab.Max.X + OUT_OF_SLAB_MARGIN && p.Y >= slab.Min.Y - OUT_OF_SLAB_MARGIN;
    }

    /// <summary>
    /// The clock starts with the first stroke and restarts while the pointer is down and whenever a
    /// needed item moves: a player thinking before the first cut, or watching a ball roll, never loses.
    /// </summary>
    private void CheckStillness()
    {
        if (m_touchController != null && m_touchController.m_drawing)
        {
            m_dug = true;
            m_stillTime = 0f;
            return;
        }
        if (!m_dug || m_needed.Count == 0)
        {
            return;
        }
        bool moved = false;
        foreach (Item item in m_needed)
        {
            Vector3 p = PositionOf(item);
            if (!m_restPositions.TryGetValue(item, out Vector3 rest) || Vector3.Distance(rest, p) > MOVE_DISTANCE)
            {
                m_restPositions[item] = p;
                moved = true;
            }
        }
        m_stillTime = moved ? 0f : m_stillTime + Time.DeltaTime;
        if (m_stillTime >= STILL_TIMEOUT)
        {
            Fail(FailReason.NOTHING_MOVED, 0f);
        }
    }
}
