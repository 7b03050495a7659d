namespace Ky.Engine.Frame;

/// <summary>
/// Adds and removes handlers of a delegate field with a compare-and-swap, retried until no other thread
/// came between, so any thread may subscribe while another raises.
/// </summary>
public static class HandlerList
{
    public static void Add<T>(ref T? handlers, T? handler)
        where T : Delegate => Replace(ref handlers, handler, Delegate.Combine);

    public static void Remove<T>(ref T? handlers, T? handler)
        where T : Delegate => Replace(ref handlers, handler, Delegate.Remove);

    private static void Replace<T>(ref T? handlers, T? handler, Func<Delegate?, Delegate?, Delegate?> change)
        where T : Delegate
    {
        T? seen = handlers;
        T? before;
        do
        {
            before = seen;
            seen = Interlocked.CompareExchange(ref handlers, (T?)change(before, handler), before);
        }
        while (!ReferenceEquals(seen, before));
    }
}
