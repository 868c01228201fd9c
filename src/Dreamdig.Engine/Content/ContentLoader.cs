using System.Collections;
using System.Globalization;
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
public sealed class ContentLoader
{
    private static readonly JsonDocumentOptions s_jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string m_file;
    private readonly Dictionary<string, object> m_ids = new(StringComparer.Ordinal);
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
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(file, null, "objects", "a scene file is an object with an \"objects\" array");
        }
        loader.CheckKeys(root, null, "objects");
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
        if (type == null || !typeof(ScriptableAsset).IsAssignableFrom(type))
        {
            throw new ContentException(file, null, "type", $"unknown asset type '{typeName}'");
        }
        var asset = (ScriptableAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = Path.GetFileNameWithoutExtension(file);
        if (root.TryGetProperty("fields", out JsonElement fields))
        {
            loader.m_pending.Add(new PendingFields(asset, fields, asset.Name));
        }
        loader.ApplyPendingFields();
        asset.OnLoaded();
        return asset;
    }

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
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(m_file, null, null, $"not valid JSON: {e.Message}");
        }
    }

    private static readonly string[] s_objectKeys = { "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides" };

    private GameObject BuildObject(JsonElement o, Transform? parent, Scene? scene, string parentPath)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(m_file, parentPath, null, "an object entry must be a JSON object");
        }
        string name = o.TryGetProperty("name", out JsonElement n) ? RequireStringValue(n, parentPath, "name") : "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        CheckKeys(o, path, s_objectKeys);

        GameObject go;
        if (o.TryGetProperty("template", out JsonElement templateEl))
        {
            string templatePath = RequireStringValue(templateEl, path, "template");
            GameObject? template = Resources.Load<GameObject>(templatePath);
            if (template == null)
            {
                throw new ContentException(m_file, path, "template", $"no template at resource path '{templatePath}'");
            }
            go = ObjectCloner.CloneDormant(template, parent == null ? scene : null);
            if (o.TryGetProperty("name", out _))
            {
                go.Name = name;
            }
            if (o.TryGetProperty("components", out _) || o.TryGetProperty("children", out _))
            {
                throw new ContentException(m_file, path, "template", "a template instance takes \"overrides\", not components or children");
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
                BuildObject(child, go.Transform, scene, path);
            }
        }
        return go;
    }

    private void ApplyOverrides(GameObject go, JsonElement overrides, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(m_file, path, "overrides", "expected an object of component type names to fields");
        }
        foreach (JsonProperty p in overrides.EnumerateObject())
        {
            Type? type = ContentTypes.Find(p.Name);
            Component? target = type == null ? null : go.GetComponent(type);
            if (target == null)
            {
                throw new ContentException(m_file, path, "overrides", $"the template has no component '{p.Name}'");
            }
            m_pending.Add(new PendingFields(target, p.Value, path));
        }
    }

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
            component.SetEnabledSilently(enabled.GetBoolean());
        }
        go.AddComponentInstance(component);
        if (c.TryGetProperty("id", out JsonElement idEl))
        {
            RegisterId(RequireStringValue(idEl, path, "id"), component, path);
        }
        if (c.TryGetProperty("fields", out JsonElement fields))
        {
            m_pending.Add(new PendingFields(component, fields, path + " (" + type.Name + ")"));
        }
    }

    private void RegisterId(string id, object target, string path)
    {
        if (!m_ids.TryAdd(id, target))
        {
            throw new ContentException(m_file, path, "id", $"the id '{id}' is used twice in this file");
        }
    }

    private void ApplyPendingFields()
    {
        foreach (PendingFields p in m_pending)
        {
            SetFields(p.Target, p.Fields, p.ObjectPath);
        }
        m_pending.Clear();
    }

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

    internal static FieldInfo? FindField(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly)
            {
                return f;
            }
        }
        return null;
    }

    private object? ConvertValue(JsonElement v, Type type, string path, string field)
    {
        ContentException Wrong(string expected) => new(m_file, path, field, $"expected {expected}, found {Describe(v)}");

        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : ConvertValue(v, nullable, path, field);
        }
        if (type == typeof(string))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong("a string"),
            };
        }
        if (type == typeof(bool))
        {
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong("true or false");
        }
        if (type == typeof(int))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong("a whole number");
        }
        if (type == typeof(long))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Wrong("a whole number");
        }
        if (type == typeof(float))
        {
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Wrong("a number");
        }
        if (type == typeof(double))
        {
            return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Wrong("a number");
        }
        if (type.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int e))
            {
                return Enum.ToObject(type, e);
            }
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out object? parsed))
            {
                return parsed;
            }
            throw Wrong($"one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2))
        {
            float[] f = Numbers(v, 2, 2, Wrong);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] f = Numbers(v, 2, 3, Wrong);
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
        }
        if (type == typeof(Vector4))
        {
            float[] f = Numbers(v, 4, 4, Wrong);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            float[] f = Numbers(v, 3, 4, Wrong);
            return f.Length == 3 ? Quat.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                return Color.TryParseHtml(v.GetString()!, out Color c) ? c : throw Wrong("a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            float[] f = Numbers(v, 3, 4, Wrong);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type == typeof(LayerMask))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int mask))
            {
                return new LayerMask(mask);
            }
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Wrong("a list of layer names");
            }
            int m = 0;
            foreach (JsonElement name in v.EnumerateArray())
            {
                m |= 1 << ReadLayer(name, path);
            }
            return new LayerMask(m);
        }
        if (type == typeof(AnimationCurve))
        {
            return ReadCurve(v, Wrong);
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        if (type == typeof(Transform) || typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(v, type, path, field, Wrong);
        }
        if (type.IsArray)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Wrong("a list");
            }
            Type element = type.GetElementType()!;
            var items = v.EnumerateArray().Select((x, i) => ConvertValue(x, element, path, $"{field}[{i}]")).ToArray();
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Wrong("a list");
            }
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (JsonElement x in v.EnumerateArray())
            {
                list.Add(ConvertValue(x, element, path, $"{field}[{i++}]"));
            }
            return list;
        }
        if (v.ValueKind == JsonValueKind.String || (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out _)))
        {
            string assetPath = v.ValueKind == JsonValueKind.String ? v.GetString()! : RequireString(v, "asset", path);
            object? asset = Resources.Load(assetPath, type);
            return asset ?? throw new ContentException(m_file, path, field, $"no {type.Name} at resource path '{assetPath}'");
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // A nested record: a plain class or struct authored as its own fields.
            object record = Activator.CreateInstance(type, nonPublic: true) ?? throw Wrong(type.Name);
            foreach (JsonProperty p in v.EnumerateObject())
            {
                FieldInfo? f = FindField(type, p.Name);
                if (f == null)
                {
                    throw new ContentException(m_file, path, $"{field}.{p.Name}", $"{type.Name} has no field '{p.Name}'");
                }
                f.SetValue(record, ConvertValue(p.Value, f.FieldType, path, $"{field}.{p.Name}"));
            }
            return record;
        }
        throw Wrong(type.Name);
    }

    private object? ReadReference(JsonElement v, Type type, string path, string field, Func<string, ContentException> wrong)
    {
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out JsonElement refEl))
        {
            string id = RequireStringValue(refEl, path, field);
            if (!m_ids.TryGetValue(id, out object? target))
            {
                throw new ContentException(m_file, path, field, $"no object or component with id '{id}' in this file");
            }
            GameObject owner = target is Component tc ? tc.GameObject : (GameObject)target;
            if (type.IsInstanceOfType(target))
            {
                return target;
            }
            if (type == typeof(GameObject))
            {
                return owner;
            }
            if (type == typeof(Transform))
            {
                return owner.Transform;
            }
            Component? onObject = owner.GetComponent(type);
            return onObject ?? throw new ContentException(m_file, path, field, $"'{id}' has no {type.Name}");
        }
        if (v.ValueKind == JsonValueKind.String || (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out _)))
        {
            string assetPath = v.ValueKind == JsonValueKind.String ? v.GetString()! : RequireString(v, "asset", path);
            object? asset = Resources.Load(assetPath, type);
            return asset ?? throw new ContentException(m_file, path, field, $"no {type.Name} template at resource path '{assetPath}'");
        }
        throw wrong("{\"ref\": id} or a resource path");
    }

    private AnimationCurve ReadCurve(JsonElement v, Func<string, ContentException> wrong)
    {
        JsonElement keys = v.ValueKind == JsonValueKind.Object && v.TryGetProperty("keys", out JsonElement k) ? k : v;
        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw wrong("a list of [time, value, inTangent, outTangent] keys");
        }
        var list = new List<Keyframe>();
        foreach (JsonElement key in keys.EnumerateArray())
        {
            float[] f = Numbers(key, 2, 4, wrong);
            list.Add(new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : (f.Length > 2 ? f[2] : 0f)));
        }
        return new AnimationCurve(list.ToArray());
    }

    private static float[] Numbers(JsonElement v, int min, int max, Func<string, ContentException> wrong)
    {
        string expected = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw wrong(expected);
        }
        int len = v.GetArrayLength();
        if (len < min || len > max)
        {
            throw wrong(expected);
        }
        var result = new float[len];
        int i = 0;
        foreach (JsonElement x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number)
            {
                throw wrong(expected);
            }
            result[i++] = x.GetSingle();
        }
        return result;
    }

    private int ReadLayer(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i is >= 0 and < 32)
        {
            return i;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            int l = Layers.NameToLayer(v.GetString()!);
            if (l >= 0)
            {
                return l;
            }
        }
        throw new ContentException(m_file, path, "layer", $"unknown layer {Describe(v)}");
    }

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

    private string RequireString(JsonElement o, string key, string? path)
    {
        if (!o.TryGetProperty(key, out JsonElement v))
        {
            throw new ContentException(m_file, path, key, "missing");
        }
        return RequireStringValue(v, path, key);
    }

    private string RequireStringValue(JsonElement v, string? path, string field)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(m_file, path, field, $"expected a string, found {Describe(v)}");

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
