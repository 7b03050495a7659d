using Platform.Diagnostics;

namespace Platform.UI.Widgets;

/// <summary>A widget's event: listeners run in the order they were added; one that throws is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (Action listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Exception(ex, "a UI event listener");
            }
        }
    }
}

/// <summary>A widget's event with a value (the new value of a toggle, slider or text); see <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (Action<T> listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Exception(ex, "a UI event listener");
            }
        }
    }
}
