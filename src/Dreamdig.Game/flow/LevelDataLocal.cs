/*
 * Turns a level and stage number into the scene names to load, using scene lists authored on the
 * component. SetOrder comes first: it picks the order that every later query branches on and
 * clamps the loop buffer to the matching list. Queries then read the lists through SimpleList and
 * MultiList, which throw when the needed list is not assigned, and pass the buffer along so the
 * list can resolve indices past its end. LevelOrderManager finds this component on its own object
 * and forwards its questions here.
 */
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// The level source built from the authored scene lists: the simple list for the one-scene-per-level
/// order, the multi list for every other order. Level indices past the end of the list loop over its
/// last <c>m_loopedLevelBuffer</c> levels.
/// </summary>
public sealed class LevelDataLocal : Component, ILevelData
{
    public const int MAX_LOOPED_LEVEL_BUFFER = 99999;

    /// <summary>
    /// Authored value, overwritten by SetOrder with its clamped form, so later queries never see
    /// the raw number once an order is set.
    /// </summary>
    [SerializeField] private int m_loopedLevelBuffer;
    [SerializeField] private SimpleSceneListData? m_simpleList = null;
    [SerializeField] private MultiSceneListData? m_multiList = null;
    private LevelOrderManager.OrderType m_order;

    private Action? m_levelsUpdatedEvent;

    /// <summary>Declared for remote sources; the local lists never change, so nothing sends it.</summary>
    public event Action? LevelsUpdatedEvent
    {
        add => m_levelsUpdatedEvent += value;
        remove => m_levelsUpdatedEvent -= value;
    }

    public LevelOrderManager.OrderType Order => m_order;

    public void SetOrder(LevelOrderManager.OrderType order)
    {
        m_order = order;
        // Reading the count throws if the list for this order is unassigned, so a missing list
        // shows up when the order is set. m_order is already updated by then, which makes the
        // exception name the new order.
        int length = order == LevelOrderManager.OrderType.LEVELS ? SimpleList.LevelCount : MultiList.LevelCount;
        // With 10 levels, an authored 50 becomes 10 and a negative value becomes 0.
        m_loopedLevelBuffer = Math.Clamp(m_loopedLevelBuffer, 0, Math.Min(length, MAX_LOOPED_LEVEL_BUFFER));
    }

    public int LoopedLevelBuffer() => m_loopedLevelBuffer;

    public int GetLevelCount() => m_order == LevelOrderManager.OrderType.LEVELS ? SimpleList.LevelCount : MultiList.LevelCount;

    /// <summary>
    /// The simple order answers 1 without touching its list; the others count the scenes authored
    /// for the level.
    /// </summary>
    public int GetLevelSizeInternal(int level) => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => 1,
        _ => MultiList.GetScenes(level, m_loopedLevelBuffer).Length,
    };

    /// <summary>
    /// Names come back in load order, with missing scenes left out by AddScene. An order without a
    /// case here gives an empty array.
    /// </summary>
    public string[] GetScenesInternal(int level, int stage)
    {
        var scenes = new List<string>();
        switch (m_order)
        {
            case LevelOrderManager.OrderType.LEVELS:
                AddScene(scenes, SimpleList.startScene);
                AddScene(scenes, SimpleList.GetScene(level, m_loopedLevelBuffer));
                AddScene(scenes, SimpleList.finalScene);
                break;
            case LevelOrderManager.OrderType.LEVELS_WITH_STAGES:
                AddScene(scenes, MultiList.startScene);
                AddScene(scenes, StageScene(level, stage));
                AddScene(scenes, MultiList.finalScene);
                break;
            case LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS:
                // The stage argument plays no part in this order: the level's chunks are returned
                // together.
                SceneReference[] chunks = MultiList.GetScenes(level, m_loopedLevelBuffer);
                AddScene(scenes, MultiList.startScene);
                for (int i = 0; i < chunks.Length; i++)
                {
                    // Skipping index 0 puts the connecting scene only between chunks: three chunks
                    // A, B, C give start, A, inbetween, B, inbetween, C, final.
                    if (i > 0)
                    {
                        AddScene(scenes, MultiList.inbetweenScene);
                    }
                    AddScene(scenes, chunks[i]);
                }
                AddScene(scenes, MultiList.finalScene);
                break;
        }
        return scenes.ToArray();
    }

    /// <summary>
    /// The stage matters only in the chunk order, where StageScene throws if it is out of range.
    /// </summary>
    public string? GetUniqueIdInternal(int level, int stage) => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => SimpleList.GetScene(level, m_loopedLevelBuffer).GetName(),
        LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS => StageScene(level, stage).GetName(),
        _ => null,
    };

    public Level? GetSeverLevelData(int level, int stage) => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => SimpleList.GetLevelData(level, m_loopedLevelBuffer),
        LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS => MultiList.GetLevelData(level, m_loopedLevelBuffer),
        _ => null,
    };

    /// <summary>Client-id filters belong to remote sources; the local lists are used whole.</summary>
    public void ApplyDataFilter(FilterByClientId? filter)
    {
    }

    public void ApplyStageFilter(FilterByClientId? filter)
    {
    }

    public void SubscribeLevelsUpdated(Action listener) => LevelsUpdatedEvent += listener;

    public void UnsubscribeLevelsUpdated(Action listener) => LevelsUpdatedEvent -= listener;

    /// <summary>
    /// The cast uses "as", so custom data of another type gives null instead of an exception.
    /// </summary>
    public T? GetLevelCustomData<T>(int level) where T : class => m_order == LevelOrderManager.OrderType.LEVELS
        ? SimpleList.GetSceneData(level, m_loopedLevelBuffer).m_customData as T
        : MultiList.GetSceneData(level, m_loopedLevelBuffer).m_customData as T;

    /// <summary>The stage's own scene; a stage index past the level's scenes is a caller error.</summary>
    private SceneReference StageScene(int level, int stage)
    {
        SceneReference[] scenes = MultiList.GetScenes(level, m_loopedLevelBuffer);
        // Checked by hand so that the exception names the level, its stage count and the list,
        // which a plain array index error would not.
        if (stage < 0 || stage >= scenes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(stage), stage,
                $"level {level} has {scenes.Length} stage(s) in '{MultiList.Name}'");
        }
        return scenes[stage];
    }

    /// <summary>Points the source at lists built in code (tests and tools); the order must be set again.</summary>
    internal void SetLists(SimpleSceneListData? simpleList, MultiSceneListData? multiList, int loopedLevelBuffer)
    {
        m_simpleList = simpleList;
        m_multiList = multiList;
        // Stored unclamped; the next SetOrder fits it to the new list's length.
        m_loopedLevelBuffer = loopedLevelBuffer;
    }

    /// <summary>
    /// Null references and scenes that do not exist are skipped silently, which lets a list leave
    /// out its start, inbetween or final scene.
    /// </summary>
    private static void AddScene(List<string> scenes, SceneReference? scene)
    {
        if (scene != null && scene.Exists())
        {
            scenes.Add(scene.GetName()!);
        }
    }

    private SimpleSceneListData SimpleList => m_simpleList
        ?? throw new InvalidOperationException($"LevelDataLocal on '{GameObject.HierarchyPath}' has no m_simpleList, which the order {m_order} needs");

    private MultiSceneListData MultiList => m_multiList
        ?? throw new InvalidOperationException($"LevelDataLocal on '{GameObject.HierarchyPath}' has no m_multiList, which the order {m_order} needs");
}
