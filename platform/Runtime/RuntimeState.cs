using System.Collections.Concurrent;

namespace Platform.Runtime;

/// <summary>
/// One run's global state. Each layer keeps what its static facades need in a slot of its own type,
/// made on first use; <see cref="PlatformRuntime.Initialize"/> starts a new state, so a restart drops
/// every slot at once.
/// </summary>
public sealed class RuntimeState
{
    private readonly ConcurrentDictionary<Type, object> _slots = new();

    /// <summary>The slot of type <typeparamref name="T"/>, made on first use.</summary>
    public T Slot<T>()
        where T : class, new() => (T)_slots.GetOrAdd(typeof(T), static _ => new T());
}
