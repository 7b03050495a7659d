namespace Ky.Engine.Frame;

/// <summary>A component with a <see cref="Listener{T}"/> table; it ends with the component.</summary>
public class MonoListener<T> : MonoObject
{
    private readonly Listener<T> _listener = new();

    public void RegEvent(object name, object? data, Action<T, object?>? proc) => _listener.Append(name, data, proc);

    public void UnregEvent(object? name, Action<T, object?>? proc) => _listener.Remove(name, proc);

    public void RenameEvent(object? name, object newName) => _listener.Rename(name, newName);

    public bool IsEventExist(object? name) => _listener.IsExist(name);

    public void DispatchEvent(object? name, T args) => _listener.Dispatch(name, args);

    /// <summary>Empties the table, then destroys the component.</summary>
    public override void Dispose()
    {
        _listener.Dispose();
        base.Dispose();
    }
}
