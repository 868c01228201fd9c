using System.Linq.Expressions;
using System.Reflection;

namespace Dreamdig.Engine.Animation;

/// <summary>Calls a method by name on every component of an object that has one, with no argument or one string.</summary>
internal static class AnimationEventDispatcher
{
    // Made once per component type and name: a compiled call, because calling through reflection makes an argument
    // array and more each time, and an idle character's animations send their events every few seconds.
    private static readonly Dictionary<(Type, string), Action<Component, string>?> s_calls = new();

    /// <summary>
    /// True when at least one component took the call. <paramref name="receivers"/> is the caller's kept list, filled
    /// with the object's components first so that a handler adding or removing components does not upset the walk.
    /// </summary>
    public static bool Send(GameObject target, string function, string? argument, List<Component> receivers)
    {
        receivers.Clear();
        receivers.AddRange(target.ComponentList);
        bool received = false;
        for (int i = 0; i < receivers.Count; i++)
        {
            Component c = receivers[i];
            Action<Component, string>? call = Find(c.GetType(), function);
            if (call == null)
            {
                continue;
            }
            received = true;
            try
            {
                call(c, argument ?? "");
            }
            catch (Exception e)
            {
                EngineRuntime.ReportHookException(c, e);
            }
        }
        receivers.Clear();
        return received;
    }

    private static Action<Component, string>? Find(Type type, string name)
    {
        lock (s_calls)
        {
            if (s_calls.TryGetValue((type, name), out Action<Component, string>? cached))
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
            Action<Component, string>? call = found == null ? null : Compile(type, found);
            s_calls[(type, name)] = call;
            return call;
        }
    }

    private static Action<Component, string> Compile(Type type, MethodInfo method)
    {
        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        ParameterExpression argument = Expression.Parameter(typeof(string), "argument");
        Expression target = Expression.Convert(component, type);
        Expression call = method.GetParameters().Length == 0 ? Expression.Call(target, method) : Expression.Call(target, method, argument);
        return Expression.Lambda<Action<Component, string>>(call, component, argument).Compile();
    }
}
