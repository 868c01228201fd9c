/*
 * Builds scenes, templates and configuration assets from JSON in two passes. Each static entry
 * point creates a loader for one file, parses it, creates the targets and then calls
 * ApplyPendingFields. While BuildObject recurses through the children, ids are recorded in m_ids
 * but component fields and overrides are only queued in m_pending. They are converted once
 * everything exists, so a reference may point forward in the file. A loader serves a single file,
 * which keeps ids local to that file.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Dreamdig.Engine.Content;

/// <summary>
/// Builds objects from content files. An object lists its components by type name with authored
/// field values (the fields' own names); references inside a file are {"ref": "localId"}, resources
/// are {"asset": "Path/To/Resource"}. Validation is strict: an unknown type or field, a value of the
/// wrong kind or a dangling reference fails with the file, the object path and the field.
/// Fields the file leaves out keep the values the component's constructor gives them.
/// </summary>
public sealed partial class ContentLoader
{
    /// <summary>
    /// Files are written by hand, so comments and trailing commas, which strict JSON refuses, are
    /// let through.
    /// </summary>
    private static readonly JsonDocumentOptions s_jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string m_file;
    /// <summary>
    /// Maps an id to the GameObject or Component that declared it; ids are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> m_ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Field values waiting for the second pass, kept in the order in which their targets were met.
    /// </summary>
    private readonly List<PendingFields> m_pending = new();

    private readonly record struct PendingFields(object Target, JsonElement Fields, string ObjectPath);

    private ContentLoader(string file)
    {
        m_file = file;
    }

    /// <summary>Creates a scene file's objects as dormant roots of <paramref name="scene"/>.</summary>
    public static void PopulateScene(string file, Scene scene)
    {
        var loader = new ContentLoader(file);
        JsonElement root = loader.Parse();
        // The kind is checked first because TryGetProperty throws an InvalidOperationException on
        // anything but an object, and that error would not name the file.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(file, null, "objects", "a scene file is an object with an \"objects\" array");
        }
        loader.CheckKeys(root, null, "objects");
        // Holds finished roots only; children hang under them and need no entry of their own.
        var built = new List<GameObject>();
        try
        {
            foreach (JsonElement o in objects.EnumerateArray())
            {
                built.Add(loader.BuildObject(o, null, scene, ""));
            }
            loader.ApplyPendingFields();
        }
        catch
        {
            // Destroys the roots finished so far before the error goes on, including when the
            // failure comes from the field pass. The bare throw keeps the exception's stack trace.
            foreach (GameObject go in built)
            {
                EngineObject.DestroyImmediate(go);
            }
            throw;
        }
    }

    /// <summary>Loads a template file: one object, dormant and outside every scene.</summary>
    public static GameObject LoadTemplate(string file)
    {
        var loader = new ContentLoader(file);
        JsonElement root = loader.Parse();
        GameObject go = loader.BuildObject(root, null, null, "");
        loader.ApplyPendingFields();
        return go;
    }

    /// <summary>Loads a configuration asset file: {"type": "TypeName", "fields": {...}}.</summary>
    public static ScriptableAsset LoadAsset(string file)
    {
        var loader = new ContentLoader(file);
        JsonElement root = loader.Parse();
        loader.CheckKeys(root, null, "type", "fields");
        string typeName = loader.RequireString(root, "type", null);
        Type? type = ContentTypes.Find(typeName);
        // A known type that is not a ScriptableAsset, such as a component, is refused with the
        // same message as an unknown one.
        if (type == null || !typeof(ScriptableAsset).IsAssignableFrom(type))
        {
            throw new ContentException(file, null, "type", $"unknown asset type '{typeName}'");
        }
        var asset = (ScriptableAsset)Activator.CreateInstance(type, nonPublic: true)!;
        // The name comes from the file and is set before the fields are queued, because it also
        // serves as the object path in their error messages.
        asset.Name = Path.GetFileNameWithoutExtension(file);
        if (root.TryGetProperty("fields", out JsonElement fields))
        {
            loader.m_pending.Add(new PendingFields(asset, fields, asset.Name));
        }
        // No objects are built for an asset file, so m_ids is empty and a {"ref": id} in its
        // fields fails as an unknown id.
        loader.ApplyPendingFields();
        // Called only after the fields are set, so the asset sees its authored values here and not
        // just those of its constructor.
        asset.OnLoaded();
        return asset;
    }

    /// <summary>
    /// Read errors and syntax errors are both turned into a ContentException, so they name the file
    /// as other content errors do.
    /// </summary>
    private JsonElement Parse()
    {
        string text;
        try
        {
            text = File.ReadAllText(m_file);
        }
        catch (IOException e)
        {
            throw new ContentException(m_file, null, null, $"cannot read the file: {e.Message}");
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, s_jsonOptions);
            // The document is disposed on return, and its elements become unusable with it. The
            // clone stands on its own, which the elements queued in m_pending need.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(m_file, null, null, $"not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// CheckKeys refuses any other key, so a new one must be added here as well as read in
    /// BuildObject.
    /// </summary>
    private static readonly string[] s_objectKeys = { "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides" };

    /// <summary>
    /// Creates one dormant object and, by recursion, its children. The name is settled first
    /// because the path in the error messages is built from it. Pose, tag and layer are set at once
    /// since they refer to nothing else, while component fields wait in m_pending.
    /// </summary>
    private GameObject BuildObject(JsonElement o, Transform? parent, Scene? scene, string parentPath)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(m_file, parentPath, null, "an object entry must be a JSON object");
        }
        bool named = o.TryGetProperty("name", out JsonElement n);
        string name = named ? RequireStringValue(n, parentPath, "name") : "GameObject";
        GameObject? template = null;
        if (o.TryGetProperty("template", out JsonElement templateEl))
        {
            string templatePath = RequireStringValue(templateEl, ChildPath(parentPath, name), "template");
            template = Resources.Load<GameObject>(templatePath)
                ?? throw new ContentException(m_file, ChildPath(parentPath, named ? name : templatePath), "template", $"no template at resource path '{templatePath}'");
            // An unnamed instance goes by its template's name, in errors as in the scene.
            if (!named)
            {
                // A template that has only the default name says nothing useful, so the last part
                // of its path is used: "Props/Crate" gives "Crate".
                name = template.Name != "GameObject" ? template.Name : Path.GetFileName(templatePath);
            }
        }
        string path = ChildPath(parentPath, name);
        CheckKeys(o, path, s_objectKeys);

        GameObject go;
        if (template != null)
        {
            // Only a root is given the scene; a child is created with null and attached to its
            // parent below.
            go = ObjectCloner.CloneDormant(template, parent == null ? scene : null);
            go.Name = name;
            // Components of an instance come from the template, so a "components" list is refused
            // rather than merged with them.
            if (o.TryGetProperty("components", out _))
            {
                throw new ContentException(m_file, path, "template", "a template instance takes \"overrides\" and \"children\", not components");
            }
        }
        else
        {
            go = new GameObject(name, parent == null ? scene : null, dormant: true);
        }
        if (parent != null)
        {
            go.Transform.SetParentDormant(parent);
        }
        if (o.TryGetProperty("id", out JsonElement idEl))
        {
            RegisterId(RequireStringValue(idEl, path, "id"), go, path);
        }
        if (o.TryGetProperty("tag", out JsonElement tag))
        {
            go.Tag = RequireStringValue(tag, path, "tag");
        }
        if (o.TryGetProperty("layer", out JsonElement layer))
        {
            go.Layer = ReadLayer(layer, path);
        }
        if (o.TryGetProperty("position", out JsonElement pos))
        {
            // Setting the pose after cloning means an instance keeps its template's position,
            // rotation or scale wherever the file leaves that key out.
            go.Transform.LocalPosition = (Vector3)ConvertValue(pos, typeof(Vector3), path, "position")!;
        }
        if (o.TryGetProperty("rotation", out JsonElement rot))
        {
            go.Transform.LocalRotation = (Quaternion)ConvertValue(rot, typeof(Quaternion), path, "rotation")!;
        }
        if (o.TryGetProperty("scale", out JsonElement scale))
        {
            go.Transform.LocalScale = (Vector3)ConvertValue(scale, typeof(Vector3), path, "scale")!;
        }
        if (o.TryGetProperty("active", out JsonElement active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new ContentException(m_file, path, "active", "expected true or false");
            }
            go.SetActive(active.GetBoolean());
        }
        // Override targets are looked up now, before this entry's own children are added, so a
        // path in an override key searches only what the template supplied.
        if (o.TryGetProperty("overrides", out JsonElement overrides))
        {
            ApplyOverrides(go, overrides, path);
        }
        if (o.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(m_file, path, "components", "expected an array of components");
            }
            foreach (JsonElement c in components.EnumerateArray())
            {
                BuildComponent(go, c, path);
            }
        }
        if (o.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(m_file, path, "children", "expected an array of objects");
            }
            foreach (JsonElement child in children.EnumerateArray())
            {
                // Passing this object's path down makes errors name the full route, such as
                // "Door/Hinge/Pin".
                BuildObject(child, go.Transform, scene, path);
            }
        }
        return go;
    }

    /// <summary>
    /// Roots have an empty parent path, and testing for it avoids a leading slash: "" and "Door"
    /// give "Door", then "Hinge" gives "Door/Hinge".
    /// </summary>
    private static string ChildPath(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    private void ApplyOverrides(GameObject go, JsonElement overrides, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(m_file, path, "overrides", "expected an object of component type names to fields");
        }
        foreach (JsonProperty p in overrides.EnumerateObject())
        {
            // The target is resolved at once, so a wrong key fails during the build, but the
            // values wait because they may refer to ids not yet registered.
            m_pending.Add(new PendingFields(OverrideTarget(go, p.Name, path), p.Value, path));
        }
    }

    /// <summary>
    /// The component an override names: "Type" on the copy itself, or "Child/Grandchild/Type" on the object
    /// at that path of child names under it, for templates whose tuning sits on an inner part.
    /// </summary>
    private Component OverrideTarget(GameObject go, string key, string path)
    {
        string[] parts = key.Split('/');
        Transform holder = go.Transform;
        // The last part is the type and is left out of the walk. For "Arm/Hand/Grip" the holder
        // moves to Arm, then Hand, and Grip is sought there; for plain "Grip" the loop does not
        // run and the holder stays the copy itself. If Hand is missing, the error names
        // 'Arm/Hand', the path up to the first gap.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            holder = holder.Find(parts[i])
                ?? throw new ContentException(m_file, path, "overrides", $"the template has no child '{string.Join("/", parts, 0, i + 1)}' (in '{key}')");
        }
        string typeName = parts[^1];
        Type? type = ContentTypes.Find(typeName);
        // An unknown type name and a component that is absent both end as null and share one
        // error.
        Component? target = type == null ? null : holder.GameObject.GetComponent(type);
        if (target == null)
        {
            string where = parts.Length > 1 ? $" on '{string.Join("/", parts, 0, parts.Length - 1)}'" : "";
            throw new ContentException(m_file, path, "overrides", $"the template has no component '{typeName}'{where}");
        }
        return target;
    }

    /// <summary>
    /// Creates a component, attaches it and queues its fields. The constructor runs here, so fields
    /// the file leaves out keep the values it gave them.
    /// </summary>
    private void BuildComponent(GameObject go, JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(m_file, path, "components", "a component entry must be a JSON object");
        }
        CheckKeys(c, path, "type", "id", "enabled", "fields");
        string typeName = RequireString(c, "type", path);
        Type? type = ContentTypes.Find(typeName);
        if (type == null || !typeof(Component).IsAssignableFrom(type))
        {
            // An ambiguous short name gets its own message, because the author can cure it by
            // writing the full name, unlike a name that does not exist.
            string why = ContentTypes.IsAmbiguous(typeName) ? "is ambiguous: write its full name" : "is not a known component type";
            throw new ContentException(m_file, path, "type", $"'{typeName}' {why}");
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        if (c.TryGetProperty("enabled", out JsonElement enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new ContentException(m_file, path, "enabled", "expected true or false");
            }
            // The flag is set before the component is attached, so AddComponentInstance already
            // receives it in its authored state.
            component.SetEnabledSilently(enabled.GetBoolean());
        }
        go.AddComponentInstance(component);
        if (c.TryGetProperty("id", out JsonElement idEl))
        {
            RegisterId(RequireStringValue(idEl, path, "id"), component, path);
        }
        if (c.TryGetProperty("fields", out JsonElement fields))
        {
            // The type name is added to the path to tell apart components on one object, as in
            // "Door (Hinge)".
            m_pending.Add(new PendingFields(component, fields, path + " (" + type.Name + ")"));
        }
    }

    /// <summary>
    /// Objects and components share one set of ids, so a component cannot reuse its object's id. A
    /// repeat fails instead of replacing the first, which would silently redirect references.
    /// </summary>
    private void RegisterId(string id, object target, string path)
    {
        if (!m_ids.TryAdd(id, target))
        {
            throw new ContentException(m_file, path, "id", $"the id '{id}' is used twice in this file");
        }
    }

    /// <summary>
    /// Must run after the last BuildObject call, when m_ids is complete. Nothing called from the
    /// loop may add to m_pending, because changing a list while it is enumerated throws.
    /// </summary>
    private void ApplyPendingFields()
    {
        foreach (PendingFields p in m_pending)
        {
            SetFields(p.Target, p.Fields, p.ObjectPath);
        }
        m_pending.Clear();
    }

    /// <summary>
    /// Writes straight into the fields by reflection, so no property setter runs. Fields that are
    /// not listed are left untouched, and if a name appears twice in the JSON the later value
    /// stays.
    /// </summary>
    private void SetFields(object target, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(m_file, path, "fields", "expected an object of field names to values");
        }
        Type type = target.GetType();
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            FieldInfo? field = FindField(type, p.Name);
            if (field == null)
            {
                throw new ContentException(m_file, path, p.Name, $"{type.Name} has no field '{p.Name}'");
            }
            field.SetValue(target, ConvertValue(p.Value, field.FieldType, path, p.Name));
        }
    }

    /// <summary>
    /// Makes a misspelt key an error; otherwise it would be ignored and its setting would quietly
    /// be lost. The match is case-sensitive, so "Position" is refused. It needs o to be a JSON
    /// object, and a null path means the top level of the file.
    /// </summary>
    private void CheckKeys(JsonElement o, string? path, params string[] allowed)
    {
        foreach (JsonProperty p in o.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw new ContentException(m_file, path, p.Name, $"unknown key '{p.Name}' (expected one of {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Separates a key that is absent ("missing") from one of the wrong kind, which
    /// RequireStringValue reports along with what it found.
    /// </summary>
    private string RequireString(JsonElement o, string key, string? path)
    {
        if (!o.TryGetProperty(key, out JsonElement v))
        {
            throw new ContentException(m_file, path, key, "missing");
        }
        return RequireStringValue(v, path, key);
    }

    /// <summary>
    /// Only the kind is checked, so an empty string passes. JSON null is refused, which is why the
    /// result is never null.
    /// </summary>
    private string RequireStringValue(JsonElement v, string? path, string field)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(m_file, path, field, $"expected a string, found {Describe(v)}");

    /// <summary>
    /// Words the "found ..." half of error messages. Numbers are quoted as written in the file, so
    /// 1e39 shows as 1e39 and not as infinity, while lists and objects are named only by kind to
    /// keep the message short.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };
}
