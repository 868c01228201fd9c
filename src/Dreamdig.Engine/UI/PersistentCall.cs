using System.Reflection;

namespace Dreamdig.Engine.UI;

/// <summary>
/// A method call authored in content: {"m_target": {"ref": id}, "m_method": "StartGame", "m_argument": "optional"}.
/// The target is a component, or an object whose first component with that method takes the call.
/// The method takes no argument, one string (given <c>m_argument</c>), or the event's own value.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? m_target;
    public string m_method = "";
    public string? m_argument;

    [NonSerialized]
    private MethodInfo? m_resolved;
    [NonSerialized]
    private Component? m_resolvedOn;

    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject target, string method, string? argument = null)
    {
        m_target = target;
        m_method = method;
        m_argument = argument;
    }

    public EngineObject? Target => m_target;

    public string Method => m_method;

    public string? Argument => m_argument;

    /// <summary>Why the call cannot be made, or null when it can.</summary>
    public string? Problem(Type? valueType)
    {
        if (!m_target)
        {
            return "it has no target";
        }
        return Resolve(valueType) == null
            ? $"'{Describe(m_target!)}' has no method {m_method}() or {m_method}(string){(valueType != null ? $" or {m_method}({valueType.Name})" : "")}"
            : null;
    }

    /// <summary>Calls the method; false when there is no target or no such method.</summary>
    public bool Invoke(object? value, Type? valueType)
    {
        if (!m_target)
        {
            return false;
        }
        MethodInfo? method = Resolve(valueType);
        if (method == null || m_resolvedOn == null)
        {
            return false;
        }
        ParameterInfo[] parameters = method.GetParameters();
        object?[]? args = parameters.Length == 0 ? null
            : parameters[0].ParameterType == typeof(string) && (m_argument != null || valueType != typeof(string)) ? new object?[] { m_argument ?? "" }
            : new[] { value };
        try
        {
            method.Invoke(m_resolvedOn, args);
        }
        catch (TargetInvocationException e)
        {
            DebugLog.LogError($"{m_method} on '{Describe(m_resolvedOn)}' failed: {e.InnerException ?? e}");
        }
        return true;
    }

    private MethodInfo? Resolve(Type? valueType)
    {
        if (m_resolved != null && m_resolvedOn)
        {
            return m_resolved;
        }
        IEnumerable<Component> candidates = m_target switch
        {
            Component c => new[] { c },
            GameObject go => go.GetComponents<Component>(),
            _ => Array.Empty<Component>(),
        };
        foreach (Component c in candidates)
        {
            MethodInfo? m = Find(c.GetType(), valueType);
            if (m != null)
            {
                m_resolved = m;
                m_resolvedOn = c;
                return m;
            }
        }
        return null;
    }

    private MethodInfo? Find(Type type, Type? valueType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // An authored argument prefers the string form; otherwise the event's value, then none.
        Type[][] shapes = m_argument != null
            ? new[] { new[] { typeof(string) }, Type.EmptyTypes }
            : valueType != null ? new[] { new[] { valueType }, Type.EmptyTypes, new[] { typeof(string) } } : new[] { Type.EmptyTypes, new[] { typeof(string) } };
        foreach (Type[] shape in shapes)
        {
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(m_method, flags | BindingFlags.DeclaredOnly, shape);
                if (m != null)
                {
                    return m;
                }
            }
        }
        return null;
    }

    private static string Describe(EngineObject o) => o switch
    {
        Component c => $"{c.GameObject.HierarchyPath} ({c.GetType().Name})",
        GameObject g => g.HierarchyPath,
        _ => o.Name,
    };
}
