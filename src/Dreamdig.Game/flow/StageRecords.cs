using System.Globalization;
using HXCore;

namespace HXGameplay;

/// <summary>
/// What the player has done on each stage, kept in the save: whether it has been won, and the most stars
/// taken in one win. The level select reads it; a stage is open to play once it is won, is the progress
/// keeper's current stage or earlier, or follows a won stage.
/// </summary>
public static class StageRecords
{
    public const int MAX_STARS = 3;

    private static string SubKey(int level, int stage) => level.ToString(CultureInfo.InvariantCulture) + "_" + stage.ToString(CultureInfo.InvariantCulture);

    public static bool IsDone(int level, int stage) => Halvix.GetInt(BucketGameplay.STAGE_DONE_KEY, 0, SubKey(level, stage)) == 1;

    public static int BestStars(int level, int stage) =>
        Math.Clamp(Halvix.GetInt(BucketGameplay.STAGE_BEST_STARS_KEY, 0, SubKey(level, stage)), 0, MAX_STARS);

    /// <summary>Marks the stage won with <paramref name="stars"/> taken; the best count only ever grows.</summary>
    public static void RecordWin(int level, int stage, int stars)
    {
        Halvix.SetInt(BucketGameplay.STAGE_DONE_KEY, 1, SubKey(level, stage));
        if (stars > BestStars(level, stage))
        {
            Halvix.SetInt(BucketGameplay.STAGE_BEST_STARS_KEY, Math.Min(stars, MAX_STARS), SubKey(level, stage));
        }
    }

    /// <summary>Whether the level select lets the player start this stage.</summary>
    public static bool IsUnlocked(int level, int stage)
    {
        int currentLevel = Halvix.CurrentLevel;
        int currentStage = Halvix.CurrentStage;
        if (level < currentLevel || (level == currentLevel && stage <= currentStage) || IsDone(level, stage))
        {
            return true;
        }
        if (stage > 0)
        {
            return IsDone(level, stage - 1);
        }
        return level > 0 && IsDone(level - 1, LevelOrderManager.Instance.GetStageCount(level - 1) - 1);
    }
}
