/*
 * Copies object hierarchies in two passes. CopyTree first builds a dormant hierarchy and records
 * each source object, transform and component against its copy in a map; CopyFields then fills the
 * components by reflection, with CopyValue swapping mapped references. The passes must stay apart,
 * because a field may point at an object that comes later in the tree. Clone finally poses and
 * wakes the copy, while CloneDormant leaves waking to its caller. Reflection results are kept in
 * two static dictionaries, each used under a lock on itself.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Dreamdig.Engine;

/// <summary>
/// Copies a template (or a live object) with its whole hierarchy. References that point inside the
/// copied hierarchy are remapped to the copy's own objects; references outside it (assets, other
/// scene objects) are shared. Fields marked [NonSerialized] are runtime state and are not copied.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly Dictionary<Type, bool> s_structsWithReferences = new();

    /// <summary>
    /// Given a component, copies its whole GameObject and returns the copy's matching component,
    /// looked up in the map.
    /// </summary>
    public static T Clone<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot copy {original.GetType().Name}"),
        };
        if (source.IsDestroyed)
        {
            throw new ArgumentException("cannot copy a destroyed object");
        }
        EngineRuntime rt = EngineRuntime.Current;
        // Keys are compared by identity, so an Equals override on a component cannot merge two
        // sources into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Scene? scene = parent?.GameObject.Scene ?? rt.Scenes.ActiveScene;
        GameObject copy = CopyTree(source, null, scene, map);
        if (parent != null)
        {
            // CopyTree made the copy without a parent but with a scene, so it is taken off that
            // scene's root list before it goes under the parent. The local pose is kept, which
            // makes the source's local position count from the new parent.
            scene?.RemoveRoot(copy);
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        // Set after parenting, so that a requested position or rotation replaces the inherited
        // pose instead of being moved by the parent.
        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            copy.Transform.Rotation = rotation.Value;
        }
        foreach ((object from, object to) in map)
        {
            if (from is Component fc)
            {
                CopyFields(fc, (Component)to, map);
            }
        }
        // Waking comes last, so that whatever it runs sees the final parent, pose and field
        // values.
        rt.Lifecycle.Wake(copy);
        return original is GameObject ? (T)(object)copy : (T)map[original];
    }

    /// <summary>Copies a template into a scene without waking it: the content loader wakes whole scenes at once.</summary>
    public static GameObject CloneDormant(GameObject template, Scene? scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = CopyTree(template, null, scene, map);
        foreach ((object from, object to) in map)
        {
            if (from is Component fc)
            {
                CopyFields(fc, (Component)to, map);
            }
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Scene? scene, Dictionary<object, object> map)
    {
        // Only the top of the copy is handed the scene; children get null and are attached through
        // their parent's transform.
        var copy = new GameObject(source.Name, parent == null ? scene : null, dormant: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        map[source] = copy;
        // Transforms get their own entries because a component field may hold a Transform
        // directly, and CopyValue looks it up by that reference.
        map[source.Transform] = copy.Transform;
        if (parent != null)
        {
            copy.Transform.SetParentDormant(parent);
        }
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (Component c in source.ComponentList)
        {
            // Needs a parameterless constructor, which may be non-public. Fields that FieldsOf
            // leaves out keep the values this constructor gives them.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = cc;
            // The enabled state is carried over by hand, since FieldsOf stops before Component and
            // so never reports the fields declared there.
            if (!c.Enabled)
            {
                cc.SetEnabledSilently(false);
            }
            copy.AddComponentInstance(cc);
        }
        foreach (Transform child in source.Transform.ChildList)
        {
            CopyTree(child.GameObject, copy.Transform, scene, map);
        }
        return copy;
    }

    /// <summary>
    /// BeforeCopied runs before the first field is read, so whatever it changes in the source's
    /// fields reaches the copy.
    /// </summary>
    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        (from as ICopySource)?.BeforeCopied();
        foreach (FieldInfo f in FieldsOf(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
    }

    /// <summary>
    /// Copies one field value, recursing into containers and [Serializable] objects. Only objects
    /// from the hierarchy are in the map, so a plain [Serializable] object held by two fields
    /// becomes two separate copies.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out object? mapped) ? mapped : eo;
            case Transform t:
                return map.TryGetValue(t, out object? mt) ? mt : t;
            case string:
                return value;
            // Arrays and lists are rebuilt even when their elements are plain, so that the copy
            // can change its own without touching the source's. Elements pass through CopyValue,
            // so an array of components inside the hierarchy ends up holding the copied ones.
            case Array array:
            {
                Type elementType = array.GetType().GetElementType()!;
                var result = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    result.SetValue(CopyValue(array.GetValue(i), map), i);
                }
                return result;
            }
            // Matches List<> itself only; a class derived from it falls through to the tests
            // below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list)
                {
                    result.Add(CopyValue(item, map));
                }
                return result;
            }
        }
        Type type = value.GetType();
        if (type.IsValueType)
        {
            return HoldsReferences(type) ? CopyStruct(value, type, map) : value;
        }
        // Delegates and classes without [Serializable] are not entered; they reach the last return
        // and stay shared with the source.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            object copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (FieldInfo f in FieldsOf(type))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }
            return copy;
        }
        return value;
    }

    /// <summary>A boxed copy of a [Serializable] struct whose reference fields are remapped like a component's.</summary>
    private static object CopyStruct(object value, Type type, Dictionary<object, object> map)
    {
        // The value arrived boxed by FieldInfo.GetValue, so it is already a copy of the source's struct.
        foreach (FieldInfo f in FieldsOf(type))
        {
            // SetValue writes into the box itself, so the same box can be returned with its fields
            // changed.
            f.SetValue(value, CopyValue(f.GetValue(value), map));
        }
        return value;
    }

    /// <summary>
    /// Whether a struct can hold a reference into the copied hierarchy (a [Serializable] struct with a
    /// field that is not a plain value, such as an attach point's node); plain values are copied as they are.
    /// </summary>
    private static bool HoldsReferences(Type type)
    {
        // These go through whole, so a reference inside a struct without [Serializable] is not
        // remapped. Stopping at primitives also ends the recursion.
        if (type.IsPrimitive || type.IsEnum || !type.IsDefined(typeof(SerializableAttribute), false))
        {
            return false;
        }
        // The recursive call for a nested struct takes this lock again on the same thread, which a
        // C# lock allows. A struct of an int and a float gives false; one of an int and a
        // GameObject gives true.
        lock (s_structsWithReferences)
        {
            if (!s_structsWithReferences.TryGetValue(type, out bool holds))
            {
                holds = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Any(f => !f.FieldType.IsValueType || HoldsReferences(f.FieldType));
                s_structsWithReferences[type] = holds;
            }
            return holds;
        }
    }

    /// <summary>Instance fields of a type and its bases up to Component, minus [NonSerialized] runtime state.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out FieldInfo[]? cached))
            {
                return cached;
            }
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read separately; DeclaredOnly keeps inherited fields from being listed
            // twice.
            for (Type? t = type; t != null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields are skipped too, so they keep what the copy's own
                    // constructor made.
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly)
                    {
                        list.Add(f);
                    }
                }
            }
            FieldInfo[] result = list.ToArray();
            s_fields[type] = result;
            return result;
        }
    }
}
