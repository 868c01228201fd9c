namespace HXGameplay;

/// <summary>A source of levels: which scenes make a stage, how many stages a level has, and so on.</summary>
public interface ILevelData
{
    string[] GetScenesInternal(int level, int stage);

    int LoopedLevelBuffer();

    int GetLevelSizeInternal(int level);

    string? GetUniqueIdInternal(int level, int stage);

    void SetOrder(LevelOrderManager.OrderType order);

    Level? GetSeverLevelData(int level, int stage);

    int GetLevelCount();

    void ApplyDataFilter(FilterByClientId? filter);

    void ApplyStageFilter(FilterByClientId? filter);

    void SubscribeLevelsUpdated(Action listener);

    void UnsubscribeLevelsUpdated(Action listener);

    T? GetLevelCustomData<T>(int level) where T : class;
}
