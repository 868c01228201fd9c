/*
 * Converts JSON values into the .NET values that fields hold. ConvertValue tests the target type
 * in a fixed order, from nullables and primitives through engine values and references to lists
 * and nested records, and calls itself for elements and record fields. Vectors, colours and curve
 * keys are read by Numbers, layers by ReadLayer, and references by ReadReference, which looks ids
 * up in the table filled while objects are built. That is why component fields are converted only
 * after the whole file is built. Mismatches throw a ContentException whose field text grows with
 * the nesting, such as waves[2].delay.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Dreamdig.Engine.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Searches from the most derived class upwards, one level at a time, because reflection does
    /// not return a base class's private fields from the derived type. A field that hides one of
    /// the same name in a base class therefore wins. Names are case-sensitive, read-only fields are
    /// passed over, and null leaves it to the caller to report the unknown name.
    /// </summary>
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

    /// <summary>
    /// The order of the type tests matters, since later branches are broader and would catch types
    /// meant for earlier ones. For Vector3 and Quaternion the result is never null, which the casts
    /// in BuildObject rely on.
    /// </summary>
    private object? ConvertValue(JsonElement v, Type type, string path, string field)
    {
        // Captures the path and field of this call, so helpers that receive it as a delegate can
        // report the right place without knowing it themselves.
        ContentException Wrong(string expected) => new(m_file, path, field, $"expected {expected}, found {Describe(v)}");

        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            // Null is settled here, before the inner type is tried: for int?, null stays null and
            // 5 goes on to the int branch, which would refuse null.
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
            // Fractions and values outside the range of int are refused, not rounded or wrapped:
            // 1.5 and 3000000000 both fail.
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong("a whole number");
        }
        if (type == typeof(long))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Wrong("a whole number");
        }
        if (type == typeof(float))
        {
            // 1e39 reads as infinity: refused here, where the file and field can still be named.
            if (v.ValueKind != JsonValueKind.Number)
            {
                throw Wrong("a number");
            }
            return float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Wrong("a finite number");
        }
        if (type == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number)
            {
                throw Wrong("a number");
            }
            return double.IsFinite(v.GetDouble()) ? v.GetDouble() : throw Wrong("a finite number");
        }
        if (type.IsEnum)
        {
            // A number is accepted without checking that it matches a declared member, so a
            // combination of flags can be written as its sum. Names must match in case.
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
            // Two numbers are enough for a flat position: [3, 4] becomes (3, 4, 0).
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
            // Three numbers are Euler angles; four are the quaternion's x, y, z, w. The latter is
            // normalised so that hand-written numbers still give a pure rotation: [0, 0, 0, 2]
            // becomes (0, 0, 0, 1).
            return f.Length == 3 ? Quat.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                return Color.TryParseHtml(v.GetString()!, out Color c) ? c : throw Wrong("a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            float[] f = Numbers(v, 3, 4, Wrong);
            // Without a fourth number the colour is opaque.
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type == typeof(LayerMask))
        {
            // A bare number is the whole mask, not one layer: 9 selects layers 0 and 3. Inside a
            // list each number is a layer index.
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
                // Each entry sets one bit, so [0, 3] gives 1 | 8 = 9. An empty list gives a mask
                // of 0, and repeating a layer changes nothing.
                m |= 1 << ReadLayer(name, path);
            }
            return new LayerMask(m);
        }
        if (type == typeof(AnimationCurve))
        {
            return ReadCurve(v, Wrong);
        }
        // Of the types handled above, only strings and nullables accept null. From here on null
        // gives a struct its default value and leaves a reference type null.
        if (v.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        // This has to come before the record branch, which would otherwise read {"ref": id} as a
        // nested record with a field called "ref".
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
            // The index goes into the field text, so a bad third element is reported as field[2].
            var items = v.EnumerateArray().Select((x, i) => ConvertValue(x, element, path, $"{field}[{i}]")).ToArray();
            var array = Array.CreateInstance(element, items.Length);
            // The converted items sit in an object array, which cannot be assigned to a field of
            // type int[], for example, so they are copied into an array of the real element type.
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
        // An object with an "asset" key is taken as a resource before the record branch is
        // reached, so a nested record cannot be authored through a field of that name.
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
                // The record stays typed as object on purpose: for a struct this is the box that
                // SetValue writes into, and unboxing it earlier would send the writes to a copy.
                f.SetValue(record, ConvertValue(p.Value, f.FieldType, path, $"{field}.{p.Name}"));
            }
            return record;
        }
        throw Wrong(type.Name);
    }

    /// <summary>
    /// Resolves a link to an object of this file or to a loaded resource. An id may sit on an
    /// object or a component, and the field's type decides what is handed back: an id on an object
    /// "door" fills a GameObject field with the object and a Hinge field with its Hinge component,
    /// while an id on a component fills a GameObject field with the owner.
    /// </summary>
    private object? ReadReference(JsonElement v, Type type, string path, string field, Func<string, ContentException> wrong)
    {
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out JsonElement refEl))
        {
            string id = RequireStringValue(refEl, path, field);
            // The table is complete by the time fields are converted, so an id declared further
            // down the file is found as well.
            if (!m_ids.TryGetValue(id, out object? target))
            {
                throw new ContentException(m_file, path, field, $"no object or component with id '{id}' in this file");
            }
            // The cast holds because RegisterId is given only game objects and components.
            GameObject owner = target is Component tc ? tc.GameObject : (GameObject)target;
            // The exact target is preferred. Without this test, an id on the second of two
            // components of one type would be resolved through GetComponent on the owner, which is
            // not told which of them was named.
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
        // Accepts both a bare list of keys and an object that wraps the list in "keys".
        JsonElement keys = v.ValueKind == JsonValueKind.Object && v.TryGetProperty("keys", out JsonElement k) ? k : v;
        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw wrong("a list of [time, value, inTangent, outTangent] keys");
        }
        var list = new List<Keyframe>();
        foreach (JsonElement key in keys.EnumerateArray())
        {
            float[] f = Numbers(key, 2, 4, wrong);
            // A single tangent serves both sides: [1, 5, 2] enters and leaves with 2, and [1, 5]
            // is flat on both sides. Keys may be listed in any order, since AnimationCurve sorts
            // them.
            list.Add(new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : (f.Length > 2 ? f[2] : 0f)));
        }
        return new AnimationCurve(list.ToArray());
    }

    /// <summary>
    /// Returns between min and max finite numbers or throws. The length of the result tells the
    /// caller which optional trailing numbers were written, so it is never padded.
    /// </summary>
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
            if (!float.IsFinite(x.GetSingle()))
            {
                throw wrong(expected + ", each finite");
            }
            result[i++] = x.GetSingle();
        }
        return result;
    }

    private int ReadLayer(JsonElement v, string path)
    {
        // The index must lie in 0 to 31 because a mask has 32 bits; in C#, shifting by 32 would
        // wrap round to layer 0.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i is >= 0 and < 32)
        {
            return i;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            int l = Layers.NameToLayer(v.GetString()!);
            // A negative result stands for an unknown name and falls through to the error below.
            if (l >= 0)
            {
                return l;
            }
        }
        throw new ContentException(m_file, path, "layer", $"unknown layer {Describe(v)}");
    }
}
