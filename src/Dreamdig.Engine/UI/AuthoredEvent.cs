namespace Dreamdig.Engine.UI;

/// <summary>
/// Something that happens (a click), with the calls content binds to it and the listeners code adds.
/// Content: {"m_calls": [{"m_target": {"ref": id}, "m_method": "Name", "m_argument": "optional"}]}.
/// Authored calls run first, in order, then the listeners in the order they were added.
/// </summary>
[Serializable]
public class AuthoredEvent
{
    public List<PersistentCall> m_calls = new();

    [NonSerialized]
    private List<Action>? m_listeners;

    public IReadOnlyList<PersistentCall> Calls => m_calls;

    public int ListenerCount => m_listeners?.Count ?? 0;

    public void AddListener(Action listener) => (m_listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => m_listeners?.Remove(listener);

    public void RemoveAllListeners() => m_listeners?.Clear();

    public void AddCall(PersistentCall call) => m_calls.Add(call);

    public void Invoke()
    {
        foreach (PersistentCall call in m_calls)
        {
            call.Invoke(null, null);
        }
        if (m_listeners == null)
        {
            return;
        }
        foreach (Action listener in m_listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
    }

    /// <summary>Logs, once, each authored call that cannot be made, naming <paramref name="owner"/> and the field.</summary>
    public void Check(Component owner, string field) => AuthoredEventChecks.Check(owner, field, m_calls, null);
}
