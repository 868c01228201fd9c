/*
 * Invoke hands one value to the authored calls in list order, then to the listeners, which are
 * left out of serialization and start as null until the first AddListener.
 */
namespace Dreamdig.Engine.UI;

/// <summary>An <see cref="AuthoredEvent"/> that carries a value to its listeners and to authored methods taking one.</summary>
[Serializable]
public class AuthoredEvent<T>
{
    public List<PersistentCall> m_calls = new();

    [NonSerialized]
    private List<Action<T>>? m_listeners;

    public IReadOnlyList<PersistentCall> Calls => m_calls;

    public int ListenerCount => m_listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (m_listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => m_listeners?.Remove(listener);

    public void RemoveAllListeners() => m_listeners?.Clear();

    public void AddCall(PersistentCall call) => m_calls.Add(call);

    public void Invoke(T value)
    {
        foreach (PersistentCall call in m_calls)
        {
            // typeof(T) goes along because a null value could not tell its own type.
            call.Invoke(value, typeof(T));
        }
        if (m_listeners == null)
        {
            return;
        }
        // Looping over a copy lets a listener add or remove listeners meanwhile; the change counts
        // from the next Invoke.
        foreach (Action<T> listener in m_listeners.ToArray())
        {
            // Caught per listener, so one that throws does not stop those after it.
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
    }

    public void Check(Component owner, string field) => AuthoredEventChecks.Check(owner, field, m_calls, typeof(T));
}
