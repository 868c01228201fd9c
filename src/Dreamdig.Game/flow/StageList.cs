using System.Globalization;
using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>
/// The shipped level list read as a list of stages: which scene each (level, stage) plays, every scene
/// the game can load because of it, and the 1-based "level-stage" names a player sees.
/// </summary>
public sealed class StageList
{
    /// <summary>The level list the main scene's level source reads.</summary>
    public const string LEVEL_LIST_PATH = "Levels/SceneList";

    private readonly MultiSceneListData m_list;

    public StageList(MultiSceneListData list)
    {
        m_list = list;
    }

    /// <summary>The shipped list; a missing or broken list is a content error naming its file.</summary>
    public static StageList Load()
    {
        MultiSceneListData list = Resources.Load<MultiSceneListData>(LEVEL_LIST_PATH)
            ?? throw new ContentException(ContentPaths.ResourceFile(LEVEL_LIST_PATH, ".json") ?? LEVEL_LIST_PATH, null, null, "the level list is missing");
        return new StageList(list);
    }

    /// <summary>The capture scene recorded for trailers (--cpi), loadable after every stage.</summary>
    public const string CAPTURE_SCENE = "CPI";

    /// <summary>The game's scenes: the build list's own, then every scene the level list names, then the capture scene.</summary>
    public static ContentSceneSource CreateSceneSource() => new([.. Load().SceneNames(), CAPTURE_SCENE]);

    public int LevelCount => m_list.levels.Length;

    public int StageCount(int level) => m_list.levels[level].scenes.Length;

    /// <summary>The stage scene of a zero-based (level, stage).</summary>
    public string StageScene(int level, int stage) => m_list.levels[level].scenes[stage].GetName() ?? "";

    /// <summary>Every stage in play order: zero-based level and stage with the stage's own scene.</summary>
    public IEnumerable<(int Level, int Stage, string Scene)> Stages()
    {
        for (int level = 0; level < LevelCount; level++)
        {
            for (int stage = 0; stage < StageCount(level); stage++)
            {
                yield return (level, stage, StageScene(level, stage));
            }
        }
    }

    /// <summary>The scenes the list names, pieces first and then the stages in play order, each once.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>();
        void Add(SceneReference? scene)
        {
            if (scene != null && scene.Exists() && !names.Contains(scene.GetName()!))
            {
                names.Add(scene.GetName()!);
            }
        }
        Add(m_list.startScene);
        Add(m_list.inbetweenScene);
        Add(m_list.finalScene);
        foreach (MultiSceneListData.SceneData level in m_list.levels)
        {
            foreach (SceneReference scene in level.scenes)
            {
                Add(scene);
            }
        }
        return names;
    }

    /// <summary>"5-2" as the player counts: level 5, stage 2, both from 1.</summary>
    public static string DisplayName(int level, int stage) => $"{level + 1}-{stage + 1}";

    /// <summary>
    /// Reads a 1-based "LEVEL-STAGE" into a zero-based pair; throws <see cref="ArgumentException"/> naming the
    /// valid range when the text is malformed or names a stage the list does not have.
    /// </summary>
    public (int Level, int Stage) ParseStage(string text)
    {
        string[] parts = text.Split('-');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
        {
            throw new ArgumentException($"--stage takes LEVEL-STAGE, such as 1-1, not '{text}'; {DescribeRange()}");
        }
        if (level < 1 || level > LevelCount)
        {
            throw new ArgumentException($"there is no level {level}: {DescribeRange()}");
        }
        if (stage < 1 || stage > StageCount(level - 1))
        {
            int count = StageCount(level - 1);
            throw new ArgumentException($"level {level} has no stage {stage}: it has stages 1-{count}");
        }
        return (level - 1, stage - 1);
    }

    /// <summary>The stages there are, as a player counts them.</summary>
    public string DescribeRange()
    {
        if (LevelCount == 0)
        {
            return "the level list has no levels";
        }
        var counts = new List<string>();
        for (int level = 0; level < LevelCount; level++)
        {
            counts.Add($"{level + 1}-1..{level + 1}-{StageCount(level)}");
        }
        return $"the stages run from 1-1 to {LevelCount}-{StageCount(LevelCount - 1)} ({string.Join(", ", counts)})";
    }
}
