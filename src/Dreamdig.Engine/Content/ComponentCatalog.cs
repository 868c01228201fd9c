/*
 * Writes a plain-text reference of the types that ContentTypes lists, with one line for each
 * authorable field. Describe drives the work: for each type it creates a throwaway instance, asks
 * AuthorableFields what may be set, words the field's type with TypeName and prints the value
 * found on the instance with FormatValue. Numbers are formatted with the invariant culture, so the
 * text does not change with the machine's locale. The class keeps no state between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Dreamdig.Engine.Content;

/// <summary>
/// The designer's table of what content files can author: every registered component and asset type
/// with its authorable fields (public ones and those marked [SerializeField]), their types and the
/// values a file that leaves them out gets.
/// </summary>
public static class ComponentCatalog
{
    /// <summary>The fields a content file may set on <paramref name="type"/>, base class fields first.</summary>
    public static IReadOnlyList<FieldInfo> AuthorableFields(Type type)
    {
        var chain = new List<Type>();
        // The walk stops at the engine's base classes, which keeps their own fields out of the
        // table. Inserting at the front turns the derived-to-base walk into base-first order.
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(ScriptableAsset) && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var fields = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            // Reflection on a derived type does not return private fields of its bases, so each
            // level is asked for its own declared fields; this also keeps a field from being
            // listed twice.
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool stored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                // Read-only fields cannot be authored and [NonSerialized] wins over being public.
                // A '<' in the name marks the backing field of an auto-property, whose name nobody
                // would write in a content file.
                if (stored && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.Name.Contains('<'))
                {
                    fields.Add(f);
                }
            }
        }
        return fields;
    }

    /// <summary>The whole table as text, one block per type.</summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        foreach (Type type in ContentTypes.All())
        {
            string kind = typeof(Component).IsAssignableFrom(type) ? "component" : "asset";
            // The short name is printed only when looking it up leads back to this very type;
            // otherwise the full name is needed to tell it from its namesakes.
            string name = ContentTypes.Find(type.Name) == type ? type.Name : type.FullName!;
            text.Append(CultureInfo.InvariantCulture, $"{name} ({kind}, {type.FullName})\n");
            // The defaults are whatever the parameterless constructor leaves in the fields, so
            // listing a type runs that constructor.
            object? defaults = CreateDefaults(type);
            IReadOnlyList<FieldInfo> fields = AuthorableFields(type);
            if (fields.Count == 0)
            {
                text.Append("  (no authorable fields)\n");
            }
            foreach (FieldInfo f in fields)
            {
                // A question mark means the default is unknown because no instance could be made,
                // which differs from a field whose default is null.
                string value = defaults == null ? "?" : FormatValue(f.GetValue(defaults));
                text.Append(CultureInfo.InvariantCulture, $"  {f.Name,-32} {TypeName(f.FieldType),-28} = {value}\n");
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A type as a content file writes its values.</summary>
    public static string TypeName(Type type)
    {
        // Wrappers are peeled off one at a time by recursion, so List<int?> reads "list of whole
        // number or null".
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            return TypeName(nullable) + " or null";
        }
        if (type.IsArray)
        {
            return "list of " + TypeName(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "list of " + TypeName(type.GetGenericArguments()[0]);
        }
        if (type.IsEnum)
        {
            return $"{type.Name} ({string.Join("|", Enum.GetNames(type))})";
        }
        // Object and component types are tested before the general EngineObject case, so they are
        // described as a ref to an id and not as a resource path. A type that matches nothing here
        // is described as a nested record with its own fields.
        return type == typeof(float) ? "number" : type == typeof(double) ? "number" : type == typeof(int) || type == typeof(long) ? "whole number"
            : type == typeof(bool) ? "true/false" : type == typeof(string) ? "text"
            : type == typeof(Vector2) ? "[x, y]" : type == typeof(Vector3) ? "[x, y, z]" : type == typeof(Quaternion) ? "[x, y, z] degrees"
            : type == typeof(Color) ? "colour \"#RRGGBB\"" : type == typeof(LayerMask) ? "list of layer names"
            : type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ? $"{type.Name} {{\"ref\": id}}"
            : typeof(ScriptableAsset).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type) ? $"{type.Name} resource path"
            : type.Name + " {fields}";
    }

    /// <summary>
    /// Returns null for a type that has no parameterless constructor, is abstract, or whose
    /// constructor throws (reflection wraps that in TargetInvocationException), so one such type
    /// does not stop the whole table.
    /// </summary>
    private static object? CreateDefaults(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The arms are tried in order: float and double come before the general primitive arm to get
    /// at most five decimals, so 0.123456 prints as 0.12346. Vectors format each part through this
    /// same method, and collections show only their count. A rotation other than identity falls
    /// through to its own ToString.
    /// </summary>
    private static string FormatValue(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s.Replace("\n", "\\n", StringComparison.Ordinal) + "\"",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.#####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.#####", CultureInfo.InvariantCulture),
        IFormattable n when value.GetType().IsPrimitive => n.ToString(null, CultureInfo.InvariantCulture),
        Enum e => e.ToString(),
        Vector2 v => $"[{FormatValue(v.X)}, {FormatValue(v.Y)}]",
        Vector3 v => $"[{FormatValue(v.X)}, {FormatValue(v.Y)}, {FormatValue(v.Z)}]",
        Quaternion q when q == Quaternion.Identity => "[0, 0, 0]",
        ICollection c => c.Count == 0 ? "[]" : $"[{c.Count} items]",
        EngineObject => "(set)",
        _ => value.ToString() ?? "",
    };
}
