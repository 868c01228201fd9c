
/*
 * Copies the shipped content, adds the template as a new first level and lets the game play it
 * with its own solution. The folders, files, renamed template and edited level list must all be in
 * place before the process starts, since it reads them through the content option. The result is
 * judged by the exit code and the log.
 */
namespace Dreamdig.Tests.Stages;

/// <summary>The stage template a designer copies builds a stage, and its example solution wins it.</summary>
public sealed class StageTemplateTests : IDisposable
{
    private readonly TempDirectory m_dir = new("tests");

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void The_stage_template_copied_into_the_level_list_plays_and_its_solution_wins()
    {
        // Do what the template's first comment says, in a copy of the shipped content.
        string content = Path.Combine(m_dir.Path, "content");
        foreach (string dir in Directory.GetDirectories(ShippedStages.ContentRoot, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(ShippedStages.ContentRoot, content, StringComparison.Ordinal));
        }
        foreach (string file in Directory.GetFiles(ShippedStages.ContentRoot, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(ShippedStages.ContentRoot, content, StringComparison.Ordinal));
        }
        // The stage and its solution share the base name "Stage-Template", which is also the scene
        // name entered in the level list.
        File.Copy(Path.Combine(content, "Templates", "Stage.json"), Path.Combine(content, "Scenes", "Stage-Template.json"));
        File.Copy(Path.Combine(content, "Templates", "Stage.solution"), Path.Combine(content, "Scenes", "Stage-Template.solution"));
        string list = Path.Combine(content, "Resources", "Levels", "SceneList.json");
        // Inserting right after the opening bracket makes the template the first level, so "1-1"
        // below selects it. The search text must match the list's spacing exactly, as Replace
        // changes nothing without a match.
        File.WriteAllText(list, File.ReadAllText(list).Replace("\"levels\": [", "\"levels\": [\n      { \"clientId\": \"new\", \"scenes\": [ { \"m_name\": \"Stage-Template\" } ] },", StringComparison.Ordinal));
        string data = Path.Combine(m_dir.Path, "data");

        (int code, string err) = App.GameProcess.Run("--headless", "--frames", "900", "--content", content, "--stage", "1-1", "--solution", "--data-dir", data);

        Assert.True(code == 0, err);
        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("level loaded", log);
        // Loading alone is not enough; this line in the log shows that the solution won.
        Assert.Contains("SUCCESS!", log);
    }
}
