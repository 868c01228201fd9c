using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>The level list of the one-scene-per-level order: a start piece, one scene per level, a final piece.</summary>
public sealed class SimpleSceneListData : ScriptableAsset
{
    public SceneReference startScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = [];

    public sealed class SceneData
    {
        public SceneReference scene = new();
        public ScriptableAsset? m_customData;
    }

    public int LevelCount => levels.Length;

    public int LoopedLevel(int levelIndex, int loopedLevelBuffer) => LevelLooping.LoopedLevel(levelIndex, loopedLevelBuffer, levels.Length);

    public SceneData GetSceneData(int levelIndex, int loopedLevelBuffer) => levels[LoopedLevel(levelIndex, loopedLevelBuffer)];

    public SceneReference GetScene(int levelIndex, int loopedLevelBuffer) => GetSceneData(levelIndex, loopedLevelBuffer).scene;

    /// <summary>The server-side record of a level; the local list has none.</summary>
    public Level GetLevelData(int levelIndex, int loopedLevelBuffer) =>
        throw new NotImplementedException("not implemented: the local scene list has no server level data");

    protected override void OnLoaded()
    {
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] == null || levels[i].scene == null)
            {
                throw new ContentException(Name, null, $"levels[{i}].scene", "every level needs a scene");
            }
        }
    }
}
