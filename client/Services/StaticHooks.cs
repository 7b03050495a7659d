using Ky.Engine.Frame;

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

    public static void Add(ref Action<T>? field, Action<T>? handler) => HandlerList.Add(ref field, handler);

    public static void Remove(ref Action<T>? field, Action<T>? handler) => HandlerList.Remove(ref field, handler);
}
