using System.Numerics;

namespace Dreamdig.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so code can
/// hold a reference across a stage change and simply test it; use <c>obj == null</c> or <c>if (obj)</c>,
/// never <c>is null</c>, for objects that may have been destroyed.
/// </summary>
public abstract class EngineObject
{
    internal bool m_destroyed;

    public abstract string Name { get; set; }

    public bool IsDestroyed => m_destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAbsent = a is null || a.m_destroyed;
        bool bAbsent = b is null || b.m_destroyed;
        if (aAbsent || bAbsent)
        {
            return aAbsent && bAbsent;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.m_destroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && m_destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    public static T Instantiate<T>(T original) where T : EngineObject
        => ObjectCloner.Clone(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => ObjectCloner.Clone(original, null, null, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Clone(original, position, rotation, parent);

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj)
        {
            return;
        }
        EngineRuntime.Current.Destroyer.Schedule(obj!, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj)
        {
            return;
        }
        EngineRuntime.Current.Destroyer.DestroyNow(obj!);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("only scene objects can survive scene changes", nameof(obj)),
        };
        go.Transform.Root.GameObject.MoveToScene(EngineRuntime.Current.Scenes.PersistentScene);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Registry.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Registry.FindAll<T>(includeInactive);

    /// <summary>Refills <paramref name="results"/> with every loaded <typeparamref name="T"/>, for callers that search often and keep their list.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        EngineRuntime.Current.Registry.FindAll(results, includeInactive);
    }
}
