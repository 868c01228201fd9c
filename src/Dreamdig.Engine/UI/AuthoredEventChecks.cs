/*
 * Walks an event's authored calls and logs an error for each one that reports a problem, leaving
 * the list unchanged.
 */
namespace Dreamdig.Engine.UI;

internal static class AuthoredEventChecks
{
    /// <summary>
    /// A null valueType means the event carries no value; AuthoredEvent&lt;T&gt; passes typeof(T).
    /// </summary>
    public static void Check(Component owner, string field, List<PersistentCall> calls, Type? valueType)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            PersistentCall? call = calls[i];
            string? problem = call == null ? "the entry is empty" : call.Problem(valueType);
            if (problem == null)
            {
                continue;
            }
            DebugLog.LogError($"'{owner.GameObject.HierarchyPath}' ({owner.GetType().Name}), field '{field}[{i}]': the call to {call?.Method} cannot be made: {problem}");
        }
    }
}
