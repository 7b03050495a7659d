using System.Collections.Concurrent;
using Platform.Timing;

namespace Platform.Runtime;

/// <summary>
/// One run's global state. Each layer keeps what its static facades need in a slot of its own type,
/// made on first use; <see cref="PlatformRuntime.Initialize"/> starts a new state, so a restart drops
/// every slot at once. A slot that holds something outside the process or that work can be left in
/// implements <see cref="IRuntimeSlot"/>.
/// </summary>
public sealed class RuntimeState
{
    private readonly ConcurrentDictionary<Type, object> _slots = new();
    private readonly List<object> _made = [];

    public RuntimeState(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        StartedAt = clock.Now;
    }

    /// <summary>The run's clock.</summary>
    public IClock Clock { get; }

    /// <summary>The clock's monotonic reading when the run started.</summary>
    public double StartedAt { get; }

    /// <summary>The slot of type <typeparamref name="T"/>, made on first use.</summary>
    public T Slot<T>()
        where T : class, new()
    {
        if (_slots.TryGetValue(typeof(T), out object? slot))
        {
            return (T)slot;
        }

        // Made under the lock so each slot exists once; a slot's constructor may ask for another.
        lock (_made)
        {
            if (!_slots.TryGetValue(typeof(T), out slot))
            {
                slot = new T();
                _made.Add(slot);
                _slots[typeof(T)] = slot;
            }

            return (T)slot;
        }
    }

    /// <summary>What the run left unfinished, one text per kind of leftover, from every slot that reports.</summary>
    public IReadOnlyList<string> Leftovers()
    {
        var found = new List<string>();
        foreach (IRuntimeSlot slot in Reporting())
        {
            found.AddRange(slot.Leftovers());
        }

        return found;
    }

    /// <summary>Every slot made so far, in the order they were made.</summary>
    internal object[] SlotObjects()
    {
        lock (_made)
        {
            return [.. _made];
        }
    }

    /// <summary>The run ends: each slot lets go of what it holds, in the order the slots were made. Runs no hooks.</summary>
    internal void End()
    {
        foreach (IRuntimeSlot slot in Reporting())
        {
            slot.End();
        }
    }

    private IRuntimeSlot[] Reporting()
    {
        lock (_made)
        {
            return [.. _made.OfType<IRuntimeSlot>()];
        }
    }
}
