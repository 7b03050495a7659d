using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Observers by their script's identifier, for <see cref="CtrlManager"/> and <see cref="ViewManager"/>: the
/// first of two alike identifiers stays, and only an observer itself removes its entry.
/// </summary>
internal sealed class IdentifierTable<T>
    where T : MonoObserver
{
    private readonly Dictionary<string, T> _entries = new(StringComparer.Ordinal);

    /// <param name="owner">The registry's name and its parameter's, as the log texts give them ("CtrlManager", "ctrl_").</param>
    public void Append(T item, string owner, string parameter)
    {
        ArgumentNullException.ThrowIfNull(item);
        string? identifier = item.identifier;
        if (string.IsNullOrEmpty(identifier))
        {
            return;
        }

        if (!_entries.TryAdd(identifier, item))
        {
            KyDbg.Warning("KyClient -> ", owner, " -> Append -> ", parameter, ".identifier = ", identifier, " is already exist!");
        }
    }

    /// <summary>Removes the entry of the item's identifier when it holds this very item (a duplicate leaving keeps the first).</summary>
    public void Remove(T item, string owner, string parameter)
    {
        ArgumentNullException.ThrowIfNull(item);
        string? identifier = item.identifier;
        if (string.IsNullOrEmpty(identifier))
        {
            return;
        }

        if (!_entries.TryGetValue(identifier, out T? held))
        {
            KyDbg.Warning("Fr -> ", owner, " -> Remove -> ", parameter, ".identifier = ", identifier, " is not exist!");
        }
        else if (held == item)
        {
            _entries.Remove(identifier);
        }
    }

    public T? Get(string? identifier) =>
        identifier is not null && _entries.TryGetValue(identifier, out T? item) && item.IsAlive() ? item : null;
}
