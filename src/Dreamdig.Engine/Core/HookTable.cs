/*
 * Finds by reflection which virtual hooks of Component a type overrides, and caches the answer as
 * a HookMask so each type's lookup is normally done once. Compute checks each hook by name and
 * parameter types, so a renamed hook in Component must be renamed here too.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dreamdig.Engine;

/// <summary>Remembers which hooks each component type overrides, so the loop never calls an empty one.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_masks = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, which is harmless because it only derives
    /// the mask from the type.
    /// </summary>
    public static HookMask For(Type type) => s_masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        HookMask mask = HookMask.NONE;
        if (Overrides(type, "Update", Type.EmptyTypes)) mask |= HookMask.UPDATE;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) mask |= HookMask.FIXED_UPDATE;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) mask |= HookMask.LATE_UPDATE;
        if (Overrides(type, "Start", Type.EmptyTypes)) mask |= HookMask.START;
        if (Overrides(type, "OnApplicationPause", new[] { typeof(bool) })) mask |= HookMask.APP_PAUSE;
        if (Overrides(type, "OnApplicationQuit", Type.EmptyTypes)) mask |= HookMask.APP_QUIT;
        if (Overrides(type, "OnCollisionStay", new[] { typeof(Physics.Collision) })) mask |= HookMask.COLLISION_STAY;
        if (Overrides(type, "OnCollisionExit", new[] { typeof(Physics.Collision) })) mask |= HookMask.COLLISION_EXIT;
        return mask;
    }

    /// <summary>
    /// True when the method first appears in Component and a subclass, direct or further up the
    /// chain, overrides it. A method hidden with "new" has its base definition in the subclass, so
    /// it does not count.
    /// </summary>
    private static bool Overrides(Type type, string name, Type[] args)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
