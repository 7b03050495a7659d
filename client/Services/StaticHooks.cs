namespace Ky.Client.Services;

/// <summary>
/// The component-wide lock and wait hooks of a message type <typeparamref name="T"/>, kept in the run's
/// state. Adding and removing replace a list with a compare-and-swap, so any thread may subscribe.
/// </summary>
internal sealed class StaticHooks<T>
{
    public Action<T>? lockSet;
    public Action<T>? lockEnd;
    public Action<T>? waitSet;
    public Action<T>? waitEnd;

    public static void Add(ref Action<T>? field, Action<T>? handler) => Replace(ref field, handler, Delegate.Combine);

    public static void Remove(ref Action<T>? field, Action<T>? handler) => Replace(ref field, handler, Delegate.Remove);

    private static void Replace(ref Action<T>? field, Action<T>? handler, Func<Delegate?, Delegate?, Delegate?> change)
    {
        Action<T>? seen;
        Action<T>? next;
        do
        {
            seen = Volatile.Read(ref field);
            next = (Action<T>?)change(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }
}
