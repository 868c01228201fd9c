namespace Dreamdig.Engine;

/// <summary>
/// Adds and removes listeners on a delegate field with a compare-and-swap of the whole list, as a field-like
/// event does: listeners may come and go from any thread, and a send works on the list as it was when it began.
/// </summary>
public static class AtomicDelegates
{
    public static void Add<T>(ref T? field, T? listener) where T : Delegate => Swap(ref field, listener, Delegate.Combine);

    public static void Remove<T>(ref T? field, T? listener) where T : Delegate => Swap(ref field, listener, Delegate.Remove);

    private static void Swap<T>(ref T? field, T? listener, Func<Delegate?, Delegate?, Delegate?> change) where T : Delegate
    {
        T? seen = field;
        T? before;
        do
        {
            before = seen;
            seen = Interlocked.CompareExchange(ref field, (T?)change(before, listener), before);
        }
        while (!ReferenceEquals(seen, before));
    }
}
