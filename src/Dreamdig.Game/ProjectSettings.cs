/*
 * Turns a JSON settings file into layer names and non-colliding layer pairs, then puts them on a
 * runtime. Load checks the JSON's shape and touches no runtime, so the result is plain data that
 * Apply can use later. Apply sets the names first, since Resolve looks up each pair's names in
 * that runtime. Bad input in either step surfaces as a ContentException carrying the file and,
 * where one is known, the field.
 */
using System.Text.Json;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game;

/// <summary>
/// The game's layer names and the layer pairs that never collide, read from content/ProjectSettings.json:
/// {"layers": {"8": "Sand", ...}, "ignoredCollisions": [["TouchControls", "*"], ...]}, "*" meaning every layer.
/// A broken file fails naming the file and the field.
/// </summary>
public sealed class ProjectSettings
{
    public const string FILE_NAME = "ProjectSettings.json";
    public const string EVERY_LAYER = "*";

    private static readonly JsonDocumentOptions s_jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Built on each read, so it follows the current ContentPaths.Root.
    /// </summary>
    public static string DefaultFile => Path.Combine(ContentPaths.Root, FILE_NAME);

    /// <summary>
    /// Kept so that errors found in Apply, after the reading is done, can still name the file.
    /// </summary>
    public required string File { get; init; }

    public required IReadOnlyList<(int Layer, string Name)> Layers { get; init; }

    public required IReadOnlyList<(string A, string B)> IgnoredCollisions { get; init; }

    public static ProjectSettings Load(string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(System.IO.File.ReadAllText(file), s_jsonOptions);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, null, e.Message);
        }
        // The strings are copied out by GetString, so the result stays valid once the document is
        // disposed.
        using (document)
        {
            JsonElement root = document.RootElement;
            var layers = new List<(int, string)>();
            var ignored = new List<(string, string)>();
            // Both keys are optional: an empty object gives two empty lists. A repeated key adds
            // to its list instead of replacing it.
            foreach (JsonProperty p in Object(root, file, null).EnumerateObject())
            {
                switch (p.Name)
                {
                    case "layers":
                        foreach (JsonProperty layer in Object(p.Value, file, "layers").EnumerateObject())
                        {
                            // The key is text and must parse to 0..31: "8" gives 8, while "32",
                            // "-1" and "Sand" are refused.
                            if (!int.TryParse(layer.Name, out int index) || index is < 0 or > 31)
                            {
                                throw new ContentException(file, null, "layers", $"'{layer.Name}' is not a layer number 0..31");
                            }
                            layers.Add((index, String(layer.Value, file, $"layers.{layer.Name}")));
                        }
                        break;
                    case "ignoredCollisions":
                        if (p.Value.ValueKind != JsonValueKind.Array)
                        {
                            throw new ContentException(file, null, "ignoredCollisions", "expected a list of [layer, layer] pairs");
                        }
                        foreach (JsonElement pair in p.Value.EnumerateArray())
                        {
                            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                            {
                                throw new ContentException(file, null, "ignoredCollisions", "expected a list of [layer, layer] pairs");
                            }
                            // Only the JSON type is checked here; a name that matches no layer
                            // passes Load and fails in Resolve.
                            ignored.Add((String(pair[0], file, "ignoredCollisions"), String(pair[1], file, "ignoredCollisions")));
                        }
                        break;
                    default:
                        throw new ContentException(file, null, p.Name, $"unknown key '{p.Name}' (expected layers, ignoredCollisions)");
                }
            }
            return new ProjectSettings { File = file, Layers = layers, IgnoredCollisions = ignored };
        }
    }

    /// <summary>Names the layers in <paramref name="runtime"/> and switches off the listed pairs in its physics world.</summary>
    public static void Apply(ProjectSettings settings, EngineRuntime runtime)
    {
        foreach ((int layer, string name) in settings.Layers)
        {
            try
            {
                runtime.LayerNames.Set(layer, name);
            }
            catch (ArgumentException e)
            {
                throw new ContentException(settings.File, null, $"layers.{layer}", e.Message);
            }
        }
        LayerCollisionTable table = runtime.Physics.LayerCollisions;
        // Starting from the defaults keeps pairs ignored by an earlier Apply from lingering on the
        // same runtime.
        table.ResetToDefaults();
        foreach ((string a, string b) in settings.IgnoredCollisions)
        {
            // Switches off every combination of the two sides: a named layer with "*" makes
            // PhysicsLayers.COUNT calls, one of them pairing the layer with itself.
            foreach (int la in Resolve(a, settings, runtime))
            {
                foreach (int lb in Resolve(b, settings, runtime))
                {
                    table.SetCollision(la, lb, false);
                }
            }
        }
    }

    private static IEnumerable<int> Resolve(string name, ProjectSettings settings, EngineRuntime runtime)
    {
        if (name == EVERY_LAYER)
        {
            // Covers layers by number, including those without a name.
            return Enumerable.Range(0, PhysicsLayers.COUNT);
        }
        int layer = runtime.LayerNames.NameToLayer(name);
        // A negative number means the runtime knows no such name. Names it already had resolve
        // too, even when the file doesn't list them.
        if (layer < 0)
        {
            throw new ContentException(settings.File, null, "ignoredCollisions", $"unknown layer '{name}'");
        }
        return [layer];
    }

    private static JsonElement Object(JsonElement v, string file, string? field)
        => v.ValueKind == JsonValueKind.Object ? v : throw new ContentException(file, null, field, "expected an object");

    /// <summary>
    /// A JSON null has its own kind and is refused here, so GetString can't return null.
    /// </summary>
    private static string String(JsonElement v, string file, string field)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(file, null, field, "expected a layer name");
}
