/*
 * Turns records into JSON and back through System.Text.Json, with a field list of its own in place
 * of the serializer's usual members. Create builds both option sets, whose resolver hands each
 * type contract to IncludeRecordFields, which swaps its members for those from RecordFields.
 * Overwrite walks that same list, so the names it looks up match the ones the serializer reads and
 * writes. The numeric types go through small converters that share ReadObject for parsing.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Dreamdig.Engine.Storage;

/// <summary>
/// JSON of plain records: public fields and [SerializeField] private fields in declaration order,
/// nested records, lists and arrays; vectors as {"x","y","z"} and quaternions as {"x","y","z","w"}.
/// Members missing from the text keep their defaults; unreadable text gives null.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions s_compact = Create(indented: false);
    private static readonly JsonSerializerOptions s_indented = Create(indented: true);

    /// <summary>
    /// The runtime type picks the contract, so a record held in a base-typed or object variable
    /// still writes its derived fields. A null record gives the text "null".
    /// </summary>
    public static string Serialize(object? record, bool indented = false)
        => JsonSerializer.Serialize(record, record?.GetType() ?? typeof(object), indented ? s_indented : s_compact);

    public static T? Deserialize<T>(string? text) => (T?)Deserialize(text, typeof(T));

    public static object? Deserialize(string? text, Type type)
    {
        // A null text would make JsonSerializer throw ArgumentNullException, which neither catch
        // below takes.
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(text, type, s_compact);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            // Thrown for a type the serializer cannot build, such as a field declared as an
            // interface.
            return null;
        }
    }

    /// <summary>Fills an existing record from text, keeping the fields the text does not name.</summary>
    public static bool Overwrite(string? text, object target)
    {
        // Read into a fresh instance first, so text that fails to parse leaves the target
        // untouched.
        object? read = Deserialize(text, target.GetType());
        if (read == null)
        {
            return false;
        }
        using JsonDocument doc = JsonDocument.Parse(text!);
        // The fresh instance cannot tell a missing field from one set to its default, so the text
        // is parsed again for its names. With a=1, b=7 in the target, {"a":5} gives a=5, b=7. Only
        // top-level names are checked: a nested record is replaced whole, and fields its text
        // omits get that type's defaults.
        foreach (FieldInfo f in RecordFields(target.GetType()))
        {
            if (doc.RootElement.TryGetProperty(f.Name, out _))
            {
                f.SetValue(target, f.GetValue(read));
            }
        }
        return true;
    }

    private static JsonSerializerOptions Create(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(IncludeRecordFields);
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IncludeFields = true,
            TypeInfoResolver = resolver,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // Without these converters the vector types would be written with their own field names,
        // "X" rather than "x".
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new QuaternionConverter());
        return options;
    }

    internal static IEnumerable<FieldInfo> RecordFields(Type type)
    {
        var chain = new List<Type>();
        // Inserting at the front puts base types first: for C : B : A the order is A, B, C.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        foreach (Type t in chain)
        {
            // DeclaredOnly keeps inherited fields from appearing twice, and asking each type in
            // turn reaches the private fields of base types. Reflection promises no order, so the
            // metadata token restores the declared one.
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                // Readonly fields are left out, as are the private backing fields of
                // auto-properties unless they carry the attribute.
                bool include = (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly;
                if (include)
                {
                    yield return f;
                }
            }
        }
    }

    private static void IncludeRecordFields(JsonTypeInfo info)
    {
        // Lists, arrays and dictionaries have another kind and keep their contract; their elements
        // arrive here under their own types.
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsPrimitive || info.Type == typeof(string))
        {
            return;
        }
        if (info.Type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            return;
        }
        info.Properties.Clear();
        foreach (FieldInfo f in RecordFields(info.Type))
        {
            // The field name is the JSON name, matched by case, so renaming a field makes older
            // text lose its value.
            JsonPropertyInfo p = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
            FieldInfo field = f;
            p.Get = o => field.GetValue(o);
            p.Set = (o, v) => field.SetValue(o, v);
            info.Properties.Add(p);
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            float[] f = ReadObject(ref reader, "x", "y", "z");
            return new Vector3(f[0], f[1], f[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            float[] f = ReadObject(ref reader, "x", "y");
            return new Vector2(f[0], f[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            float[] f = ReadObject(ref reader, "x", "y", "z", "w");
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteNumber("w", value.W);
            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the closing one, as a converter
    /// must. Components not named stay 0, so a quaternion without "w" gets w = 0.
    /// </summary>
    private static float[] ReadObject(ref Utf8JsonReader reader, params string[] names)
    {
        var result = new float[names.Length];
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            // Deserialize catches this, so one vector written as [1,2,3] makes the whole record
            // null.
            throw new JsonException("expected an object");
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            int i = Array.IndexOf(names, name);
            if (i >= 0 && reader.TokenType == JsonTokenType.Number)
            {
                result[i] = reader.GetSingle();
            }
            else
            {
                // Steps over a nested object or array, so its closing brace does not end the loop
                // early: {"x":{"a":1},"y":2} gives x = 0, y = 2.
                reader.Skip();
            }
        }
        return result;
    }
}
