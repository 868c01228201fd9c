/*
 * Gives the rest of the game one place to ask about level order, while a level data source on the
 * same object does the answering. Init finds that source and hands it the authored order; after
 * that each query is forwarded through LevelData, which throws if no source was found.
 * LevelManager uses the scene names and the key from here to load and unload a stage.
 */
using System.Globalization;
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// Answers which scenes make up a (level, stage), how many stages a level has and which key names the
/// loaded set, by asking the level data source on the same object.
/// </summary>
public sealed class LevelOrderManager : MonoSingleton<LevelOrderManager>
{
    public enum OrderType
    {
        LEVELS = 0,
        LEVELS_WITH_STAGES = 1,
        LEVELS_WITH_CHUNKS = 2,
        LEVELS_WITH_STAGE_WITH_CHUNKS = 3,
        OVERRIDE = 4,
    }

    /// <summary>
    /// The source keeps its own copy of this value, so a change must reach both, as Init and
    /// UseOrder do.
    /// </summary>
    [SerializeField] private OrderType m_order = OrderType.LEVELS;
    private ILevelData? m_levelData;
    private FilterByClientId? m_levelDataFilter;
    private FilterByClientId? m_stageDataFilter;

    public OrderType Order => m_order;

    protected override void Init()
    {
        m_levelData = GetComponent<LevelDataLocal>();
        // A missing source is tolerated here; the first query through LevelData reports it.
        m_levelData?.SetOrder(m_order);
    }

    /// <summary>Switches the order at run time (tests and tools), as authoring it would.</summary>
    internal void UseOrder(OrderType order)
    {
        m_order = order;
        LevelData.SetOrder(order);
    }

    public string[] GetScenes(int level, int stage) => LevelData.GetScenesInternal(level, stage);

    /// <summary>
    /// Level 3, stage 1 gives "l3s1". The invariant culture keeps the key the same whatever the
    /// player's locale.
    /// </summary>
    public static string GetSenarioKey(int level, int stage) =>
        string.Format(CultureInfo.InvariantCulture, "l{0}s{1}", level, stage);

    public int GetStageCount(int level) => LevelData.GetLevelSizeInternal(level);

    public string? GetUniqueId(int level, int stage) => LevelData.GetUniqueIdInternal(level, stage);

    public Level? GetServerLevelData(int level, int stage) => LevelData.GetSeverLevelData(level, stage);

    public int GetlevelCount() => LevelData.GetLevelCount();

    public int LoopedLevelBuffer() => LevelData.LoopedLevelBuffer();

    public T? GetLevelCustomData<T>(int level) where T : class => LevelData.GetLevelCustomData<T>(level);

    /// <summary>
    /// Asks for stage 0 of each level, so an entry's index is its level number; entries are null
    /// where the source has no data.
    /// </summary>
    public List<Level?> GetAllLevels()
    {
        var all = new List<Level?>();
        int count = GetlevelCount();
        for (int level = 0; level < count; level++)
        {
            all.Add(LevelData.GetSeverLevelData(level, 0));
        }
        return all;
    }

    public void SetLevelDataFilter(FilterByClientId? filter)
    {
        // The filter is remembered before it is passed on; LevelDataLocal ignores it.
        m_levelDataFilter = filter;
        LevelData.ApplyDataFilter(m_levelDataFilter);
    }

    public void SetStageDataFilter(FilterByClientId? filter)
    {
        m_stageDataFilter = filter;
        LevelData.ApplyStageFilter(m_stageDataFilter);
    }

    private ILevelData LevelData => m_levelData
        ?? throw new InvalidOperationException($"LevelOrderManager on '{GameObject.HierarchyPath}' needs a LevelDataLocal on the same object");
}
