/*
 * Maps a level index to its authored scenes: GetSceneData sends the index through LoopedLevel,
 * which leaves the wrapping to LevelLooping, and GetScenes and GetClientId read their field from
 * the entry it returns. OnLoaded rejects null entries, so these lookups need no null checks.
 * StageList reads levels directly, without looping, and relies on the same check.
 */
using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>The level list of the orders with stages or chunks: each level names several scenes.</summary>
public sealed class MultiSceneListData : ScriptableAsset
{
    public bool isDifficultyScaleData;
    public StageDifficultyData? stageDifficultyData;
    public SceneReference startScene = new();
    public SceneReference inbetweenScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = [];

    public sealed class SceneData
    {
        public string? clientId;
        public SceneReference[] scenes = [];
        public ScriptableAsset? m_customData;
    }

    public int LevelCount => levels.Length;

    public int LoopedLevel(int levelIndex, int loopedLevelBuffer) => LevelLooping.LoopedLevel(levelIndex, loopedLevelBuffer, levels.Length);

    /// <summary>
    /// The looped index must fall inside levels, so an empty list throws here whatever the index.
    /// </summary>
    public SceneData GetSceneData(int levelIndex, int loopedLevelBuffer) => levels[LoopedLevel(levelIndex, loopedLevelBuffer)];

    public SceneReference[] GetScenes(int levelIndex, int loopedLevelBuffer) => GetSceneData(levelIndex, loopedLevelBuffer).scenes;

    public string? GetClientId(int levelIndex, int loopedLevelBuffer) => GetSceneData(levelIndex, loopedLevelBuffer).clientId;

    /// <summary>The server-side record of a level; the local list has none.</summary>
    public Level GetLevelData(int levelIndex, int loopedLevelBuffer) =>
        throw new NotImplementedException("not implemented: the local scene list has no server level data");

    protected override void OnLoaded()
    {
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] == null)
            {
                throw new ContentException(Name, null, $"levels[{i}]", "a level entry cannot be null");
            }
            for (int s = 0; s < levels[i].scenes.Length; s++)
            {
                // Only a null entry fails; a reference with an empty name passes, and
                // StageList.SceneNames later skips it through Exists.
                if (levels[i].scenes[s] == null)
                {
                    // The path points at the entry, so levels[2].scenes[0] is the third level's
                    // first scene.
                    throw new ContentException(Name, null, $"levels[{i}].scenes[{s}]", "a scene entry cannot be null");
                }
            }
        }
    }
}
