/*
 * Claims the sub-module's base keys for one bucket and moves two old progress values to the keys
 * ProgressManager uses. AddKeys registers the names first, so that the store can find this bucket
 * for them; at start-up the transfer then copies the old values, and the removal deletes the old
 * keys once every bucket has transferred. Swapping those last two steps would lose the player's
 * progress.
 */
using HXCore;

namespace HXGameplay;

/// <summary>The gameplay sub-module's keys: coins, upgrades, cosmetics and the old progress keys.</summary>
public sealed class BucketGameplaySubmodule : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

    /// <summary>
    /// The strings are the names under which players' values are saved, so changing one orphans the
    /// stored value. Some differ from their constant, as "equiped_items" and
    /// "upgrade_unafford_cost" do, and must keep that spelling.
    /// </summary>
    public const string SIMPLE_BANK_MONEY = "simple_bank_money";
    public const string SCORE_MANAGER_BEST_SCORE = "best_score";
    public const string EXP_MANAGER_CURRENT_XP = "current_xp";
    public const string EXP_MANAGER_CURRENT_LEVEL = "current_level";
    public const string PROGRESS_MANAGER_LEVEL = "progress_manager_level";
    public const string PROGRESS_MANAGER_STAGE = "progress_manager_stage";
    public const string UPGRADE_MANAGER_UPGRADE = "upgrade_manager_upgrade";
    public const string WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
    public const string UPGRADE_PURCHASED = "upgrade_purchased";
    public const string UPGRADE_UNAFFORD_COUNT = "upgrade_unafford_cost";
    public const string UNLOCKED_ITEMS = "unlocked_items";
    public const string SKIPPED_ITEMS = "skipped_items";
    public const string EQUIPPED_ITEMS = "equiped_items";
    public const string PROGRESS_REWARD_CURRENT_PERCENT = "progress_reward_current_progress";
    public const string SEEN_ITEMS = "seen_cosmetics";
    public const string CURRENT_COSMETIC_ITEM = "current_cosmetic";
    public const string DOUBLE_BUTTON_IGNORE_COUNT = "double_button_ignore_count";
    public const string COSMETIC_UNLOCK_INDEX = "cosmetic_unlock_index";
    public const string UPGRADE_AFFORD_COUNT = "upgrade_afford_cost";
    public const string UPGRADE_DECAY = "upgrade_decay";
    public const string OBJECT_CUSTOMISATION_ITEMS_UNLOCKED = "hxgameplay_object_customisation_unlocked_items";
    public const string OBJECT_CUSTOMISATION_ITEMS_EQUIPPED = "hxgameplay_object_customisation_equipped_items";
    public const string OBJECT_CUSTOMISATION_RANDOM_UNLOCK_INDEX = "object_customisation_random_unlock_index";

    /// <summary>
    /// Stands for "no value" when reading an old key. Zero would not do, because an index of 0 is
    /// real progress.
    /// </summary>
    private const int NOT_STORED = -1;

    /// <summary>
    /// The list AddKeys registers from: a new key constant has to be added here as well to be
    /// mapped to this bucket. The two old progress keys remain listed because the start-up steps
    /// still read and delete them by name.
    /// </summary>
    public static readonly string[] KEYS =
    [
        SIMPLE_BANK_MONEY, SCORE_MANAGER_BEST_SCORE, EXP_MANAGER_CURRENT_XP, EXP_MANAGER_CURRENT_LEVEL,
        PROGRESS_MANAGER_LEVEL, PROGRESS_MANAGER_STAGE, UPGRADE_MANAGER_UPGRADE, WHILE_AWAY_TIME_STAMP,
        UPGRADE_PURCHASED, UPGRADE_UNAFFORD_COUNT, UNLOCKED_ITEMS, SKIPPED_ITEMS, EQUIPPED_ITEMS,
        PROGRESS_REWARD_CURRENT_PERCENT, SEEN_ITEMS, CURRENT_COSMETIC_ITEM, DOUBLE_BUTTON_IGNORE_COUNT,
        COSMETIC_UNLOCK_INDEX, UPGRADE_AFFORD_COUNT, UPGRADE_DECAY, OBJECT_CUSTOMISATION_ITEMS_UNLOCKED,
        OBJECT_CUSTOMISATION_ITEMS_EQUIPPED, OBJECT_CUSTOMISATION_RANDOM_UNLOCK_INDEX,
    ];

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(BucketKeyRegistry keyBucketDict)
    {
        foreach (string key in KEYS)
        {
            keyBucketDict.Add(key, this);
        }
    }

    /// <summary>Progress used to live here; the progress keeper now reads the game core's keys.</summary>
    public override void TransferAnyKeysToAnotherBucket(SaveDataManager saveDataManager)
    {
        Transfer(saveDataManager, PROGRESS_MANAGER_LEVEL, ProgressManager.LEVEL_INDEX_KEY);
        Transfer(saveDataManager, PROGRESS_MANAGER_STAGE, ProgressManager.STAGE_INDEX_KEY);
    }

    /// <summary>
    /// Deleting the old keys is what makes the transfer a one-time step. If they stayed, each start
    /// would copy the old level and stage over newer progress.
    /// </summary>
    public override void RemoveAnyOldKeys(SaveDataManager saveDataManager)
    {
        saveDataManager.DeleteKey(PROGRESS_MANAGER_LEVEL);
        saveDataManager.DeleteKey(PROGRESS_MANAGER_STAGE);
    }

    /// <summary>
    /// Overwrites the new key whenever the old one holds something other than -1. An old level of 4
    /// is copied as 4; on the next start the old key is gone, GetInt gives -1 and the new key is
    /// left alone. Level and stage are copied independently, so one may move without the other.
    /// </summary>
    private static void Transfer(SaveDataManager saveDataManager, string oldKey, string newKey)
    {
        int value = saveDataManager.GetInt(oldKey, NOT_STORED);
        if (value != NOT_STORED)
        {
            saveDataManager.SetInt(newKey, value);
        }
    }
}
