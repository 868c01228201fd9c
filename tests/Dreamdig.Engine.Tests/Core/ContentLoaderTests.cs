/*
 * Tests how JSON content becomes scenes, objects, components and config assets, and how broken
 * content is reported. Each test gets its own content folder under DataDir; the constructor points
 * the static ContentPaths.Root at it, and Dispose puts the old root back. The tests write files
 * there and then load them through ContentLoader, Resources or the runtime's scenes. Authored and
 * TuningAsset, at the end, are the types the JSON names, so their type and field names must match
 * the strings in the test data.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests.Core;

public sealed class ContentLoaderTests : EngineTestBase
{
    private readonly string m_root;
    /// <summary>
    /// The root is static and outlives the test, so the old value is kept for Dispose.
    /// </summary>
    private readonly string m_previousRoot;

    public ContentLoaderTests()
    {
        // Must be read before Root is overwritten below.
        m_previousRoot = ContentPaths.Root;
        m_root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(m_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(m_root, "Resources", "Prefabs"));
        ContentPaths.Root = m_root;
        // Assets are cached by path, and tests reuse paths such as "Prefabs/Pebble", so one cached
        // under another root could be served here.
        Resources.ClearCache();
        // Makes the component and asset types of this test assembly known to the loader by their
        // short names, such as "Authored".
        ContentTypes.Register(typeof(ContentLoaderTests).Assembly);
    }

    public override void Dispose()
    {
        // Undone before the base class cleans up, so that neither the root nor the cache still
        // refers to this test's folder.
        ContentPaths.Root = m_previousRoot;
        Resources.ClearCache();
        base.Dispose();
    }

    private string WriteScene(string name, string json)
    {
        string file = Path.Combine(m_root, "Scenes", name + ".json");
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>
    /// The path may hold a folder, which must already exist because WriteAllText creates none; the
    /// constructor makes "Prefabs".
    /// </summary>
    private void WriteTemplate(string path, string json) => File.WriteAllText(Path.Combine(m_root, "Resources", path + ".json"), json);

    [Fact]
    public void A_scene_file_builds_objects_components_fields_and_references()
    {
        WriteTemplate("Prefabs/Pebble", """{ "name": "Pebble", "components": [ { "type": "Authored", "fields": { "m_count": 9 } } ] }""");
        // The first component refers to "leaf", which is defined further down, so references can
        // be resolved only after the objects are built.
        string file = WriteScene("Stage", """
        {
          "objects": [
            { "name": "Root", "id": "root", "layer": "Sand", "position": [1, 2, 3], "rotation": [0, 0, 90],
              "components": [
                { "type": "Authored", "id": "main", "fields": {
                    "m_count": 4, "m_speed": 2.5, "m_label": "hello", "m_mode": "FAST", "m_colour": "#FF000080",
                    "m_other": { "ref": "leaf" }, "m_leafObject": { "ref": "leaf" }, "m_template": "Prefabs/Pebble",
                    "m_points": [[0, 1], [2, 3, 4]], "m_settings": { "m_height": 7 },
                    "m_curve": [[0, 0], [1, 10]] } }
              ],
              "children": [
                { "name": "Leaf", "id": "leaf", "active": false, "components": [ { "type": "Authored" } ] }
              ] },
            { "template": "Prefabs/Pebble", "name": "Placed", "position": [5, 0, 0], "overrides": { "Authored": { "m_count": 11 } } }
          ]
        }
        """);
        var scene = new Scene("Stage", 0);
        ContentLoader.PopulateScene(file, scene);
        GameObject[] roots = scene.GetRootGameObjects();
        var main = roots[0].GetComponent<Authored>()!;
        Assert.Equal(4, main.m_count);
        Assert.Equal(2.5f, main.m_speed);
        Assert.Equal("hello", main.m_label);
        Assert.Equal(Authored.Mode.FAST, main.m_mode);
        // Alpha 80 in hex is 128, and 128 / 255 is about 0.502, hence the two decimals.
        Assert.Equal(0.5f, main.m_colour.A, 2);
        Assert.Equal(Layers.NameToLayer("Sand"), roots[0].Layer);
        Assert.Equal(new Vector3(1, 2, 3), roots[0].Transform.Position);
        // The same id "leaf" gives the component or the object, depending on the type of the field
        // it is assigned to.
        Assert.Same(roots[0].Transform.GetChild(0).GameObject.GetComponent<Authored>(), main.m_other);
        Assert.Same(roots[0].Transform.GetChild(0).GameObject, main.m_leafObject);
        Assert.False(main.m_leafObject!.ActiveSelf);
        // The template keeps its own 9, though the placed copy overrides the count with 11.
        Assert.Equal(9, main.m_template!.GetComponent<Authored>()!.m_count);
        // The list's first point has only two numbers, so the loader must accept both lengths.
        Assert.Equal(new Vector3(2, 3, 4), main.m_points[1]);
        Assert.Equal(7, main.m_settings.m_height);
        // Halfway between the keys (0, 0) and (1, 10).
        Assert.Equal(5f, main.m_curve!.Evaluate(0.5f), 3);
        // A field the file does not mention keeps its initialiser's value.
        Assert.Equal(1.5f, main.m_untouched);
        Assert.Equal(11, roots[1].GetComponent<Authored>()!.m_count);
        Assert.Equal(new Vector3(5, 0, 0), roots[1].Transform.Position);
        Assert.Equal(0, main.m_awakes);   // dormant until the scene wakes
    }

    /// <summary>
    /// The object is named by its path from the root, with the component in brackets once one is
    /// involved. 1e39 and -1e300 are valid doubles but lie beyond a float's range of about 3.4e38,
    /// so they would turn into infinity if merely cast. Text that is not JSON fails before any
    /// object is known, hence the nulls.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "object 'A'", "type", "not a known component type")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Authored", "fields": { "m_nope": 1 } } ] } ] } ] }""", "object 'A/B (Authored)'", "m_nope", "has no field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Authored", "fields": { "m_count": "four" } } ] } ] }""", "object 'A (Authored)'", "m_count", "expected a whole number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Authored", "fields": { "m_other": { "ref": "ghost" } } } ] } ] }""", "object 'A (Authored)'", "m_other", "no object or component with id 'ghost'")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": 1 } ] }""", "object 'A'", "colour", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Lava" } ] }""", "object 'A'", "layer", "unknown layer")]
    [InlineData("""{ "objects": [ { "name": "A" ] }""", null, null, "not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Authored", "fields": { "m_speed": 1e39 } } ] } ] }""", "object 'A (Authored)'", "m_speed", "expected a finite number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Authored", "fields": { "m_speed": -1e300 } } ] } ] }""", "object 'A (Authored)'", "m_speed", "expected a finite number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Authored", "fields": { "m_points": [[0, 1e39]] } } ] } ] }""", "object 'A (Authored)'", "m_points[0]", "numbers, each finite")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", "object 'A'", "position", "numbers, each finite")]
    public void Broken_files_name_the_file_the_object_and_the_field(string json, string? objectPart, string? field, string reason)
    {
        string file = WriteScene("Broken", json);
        var e = Assert.Throws<ContentException>(() => ContentLoader.PopulateScene(file, new Scene("Broken", 0)));
        Assert.StartsWith(file, e.Message);
        if (objectPart != null)
        {
            Assert.Contains(objectPart, e.Message);
        }
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// A key is a path of child names ending in a component type. The failing cases stop at
    /// different steps: "Nail" is no child of Arm, Arm exists but has no such component, and a bare
    /// type name looks on the copy's root, which has none.
    /// </summary>
    [Theory]
    [InlineData("Arm/Tip/Authored", null)]
    [InlineData("Arm/Nail/Authored", "no child 'Arm/Nail'")]
    [InlineData("Arm/Authored", "no component 'Authored' on 'Arm'")]
    [InlineData("Authored", "no component 'Authored'")]
    public void An_override_reaches_a_component_on_a_child_of_the_copy_by_its_path(string key, string? error)
    {
        WriteTemplate("Prefabs/Crane", """
        { "name": "Crane", "children": [ { "name": "Arm", "children": [ { "name": "Tip", "components": [ { "type": "Authored", "fields": { "m_count": 2 } } ] } ] } ] }
        """);
        string file = WriteScene("Cranes", $$"""
        { "objects": [ { "template": "Prefabs/Crane", "name": "Left", "overrides": { "{{key}}": { "m_count": 7 } } },
                       { "template": "Prefabs/Crane", "name": "Right" } ] }
        """);
        var scene = new Scene("Cranes", 0);
        if (error != null)
        {
            var e = Assert.Throws<ContentException>(() => ContentLoader.PopulateScene(file, scene));
            Assert.Contains("'Left'", e.Message);
            Assert.Equal("overrides", e.Field);
            Assert.Contains(error, e.Message);
            // The load threw, so there are no copies to compare.
            return;
        }
        ContentLoader.PopulateScene(file, scene);
        int Tip(GameObject crane) => crane.Transform.Find("Arm")!.Find("Tip")!.GameObject.GetComponent<Authored>()!.m_count;
        GameObject[] roots = scene.GetRootGameObjects();
        Assert.Equal(7, Tip(roots[0]));
        // The second copy still has the template's 2, which shows that the override changed one
        // copy and not the shared template.
        Assert.Equal(2, Tip(roots[1]));
    }

    [Fact]
    public void An_empty_build_list_is_an_error_naming_its_file()
    {
        string file = Path.Combine(m_root, "BuildList.json");
        File.WriteAllText(file, """{ "scenes": [] }""");
        // The build list is read in the constructor, from the current content root, so the error
        // appears here and not at the first scene load.
        var e = Assert.Throws<ContentException>(() => new ContentSceneSource());
        Assert.Equal(file, e.File);
        Assert.Contains("names no scene", e.Message);
    }

    [Fact]
    public void A_broken_scene_is_reported_and_the_game_keeps_running()
    {
        // Has to be on disk before the ContentSceneSource is created, since its constructor reads
        // it.
        File.WriteAllText(Path.Combine(m_root, "BuildList.json"), """{ "scenes": ["Good", "Broken"] }""");
        WriteScene("Good", """{ "objects": [ { "name": "G" } ] }""");
        WriteScene("Broken", """{ "objects": [ { "name": "B", "components": [ { "type": "Authored", "fields": { "m_count": true } } ] } ] }""");
        Runtime.Scenes.Source = new ContentSceneSource();
        Runtime.Scenes.LoadSingleNow("Good");
        Runtime.Scenes.LoadSceneAdditive("Broken");
        // Running frames gives the additive load its chance to happen. Its error must end in the
        // log and not escape from RunFrames.
        Host.RunFrames(2);
        Assert.False(Runtime.Scenes.IsLoadedAndValid("Broken"));
        Assert.Contains(DebugLog.Recent, l => l.Contains("Broken") && l.Contains("m_count"));
        // The component whose field failed must not be left behind as a half-built object.
        Assert.Null(EngineObject.FindObjectOfType<Authored>());
    }

    [Fact]
    public void Config_assets_load_by_path_and_a_missing_one_gives_null()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "Resources", "Configs"));
        File.WriteAllText(Path.Combine(m_root, "Resources", "Configs", "Tuning.json"), """{ "type": "TuningAsset", "fields": { "m_gravity": -20 } }""");
        var tuning = Resources.Load<TuningAsset>("Configs/Tuning")!;
        Assert.Equal(-20f, tuning.m_gravity);
        // The asset's name is the last part of its path, not something the file states.
        Assert.Equal("Tuning", tuning.Name);
        Assert.Null(Resources.Load<TuningAsset>("Configs/Missing"));
        // A path that climbs out of the content folder gives null, just as a missing asset does.
        Assert.Null(Resources.Load<TuningAsset>("../../../etc/passwd"));
    }

    public sealed class TuningAsset : ScriptableAsset
    {
        public float m_gravity = -9.81f;
    }

    /// <summary>
    /// Has a field for each kind of value the scene test sets: numbers, text, enum, colour,
    /// references, template, list, struct and curve. Renaming one means changing the JSON and the
    /// expected error texts as well.
    /// </summary>
    public sealed class Authored : Component
    {
        public enum Mode
        {
            SLOW,
            FAST,
        }

        [Serializable]
        public struct Settings
        {
            public int m_height;
        }

        public int m_count;
        public float m_speed;
        public string m_label = "";
        public Mode m_mode;
        public Color m_colour = Color.White;
        public Authored? m_other;
        public GameObject? m_leafObject;
        public GameObject? m_template;
        public List<Vector3> m_points = new();
        public Settings m_settings;
        public AnimationCurve? m_curve;
        public float m_untouched = 1.5f;
        /// <summary>
        /// Counts Awake calls, so a scene that has been populated but not woken must leave it at 0.
        /// </summary>
        [NonSerialized] public int m_awakes;

        protected internal override void Awake() => m_awakes++;
    }
}
