using System.Text.Json;

namespace Dreamdig.Engine.Content;

/// <summary>
/// Scenes from Scenes/&lt;name&gt;.json: those BuildList.json names, then any further scenes the game's
/// own lists name (its stages), in that order and each once.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly List<string> m_buildList;

    public ContentSceneSource(IEnumerable<string>? moreScenes = null)
    {
        string file = ContentPaths.BuildListFile;
        if (!File.Exists(file))
        {
            throw new ContentException(file, null, null, "the build list is missing");
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(file, null, "scenes", "expected {\"scenes\": [names...]}");
            }
            m_buildList = scenes.EnumerateArray().Select(s => s.GetString() ?? throw new ContentException(file, null, "scenes", "scene names are strings")).ToList();
            if (m_buildList.Count == 0)
            {
                // The first scene is the one the game starts in: without it there is nothing to run.
                throw new ContentException(file, null, "scenes", "the build list names no scene; its first scene is the one the game starts with");
            }
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, $"not valid JSON: {e.Message}");
        }
        foreach (string scene in moreScenes ?? [])
        {
            if (!m_buildList.Contains(scene))
            {
                m_buildList.Add(scene);
            }
        }
    }

    public IReadOnlyList<string> BuildList => m_buildList;

    public void Populate(string sceneName, Scene scene)
    {
        string file = Path.Combine(ContentPaths.ScenesDirectory, sceneName + ".json");
        ContentLoader.PopulateScene(file, scene);
    }
}
