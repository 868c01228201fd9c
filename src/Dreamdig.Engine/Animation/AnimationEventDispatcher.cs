using System.Reflection;

namespace Dreamdig.Engine.Animation;

/// <summary>Calls a method by name on every component of an object that has one, with no argument or one string.</summary>
internal static class AnimationEventDispatcher
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>True when at least one component took the call.</summary>
    public static bool Send(GameObject target, string function, string? argument)
    {
        bool received = false;
        foreach (Component c in target.GetComponents<Component>())
        {
            MethodInfo? method = Find(c.GetType(), function);
            if (method == null)
            {
                continue;
            }
            received = true;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 0 ? null : new object?[] { argument ?? "" });
            }
            catch (TargetInvocationException e)
            {
                EngineRuntime.ReportHookException(c, e.InnerException ?? e);
            }
        }
        return received;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out MethodInfo? cached))
            {
                return cached;
            }
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? found = null;
            for (Type? t = type; t != null && found == null; t = t.BaseType)
            {
                found = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes)
                    ?? t.GetMethod(name, flags | BindingFlags.DeclaredOnly, new[] { typeof(string) });
            }
            s_methods[(type, name)] = found;
            return found;
        }
    }
}
