namespace Ky.App.Shell;

/// <summary>
/// The native host as the module sees it: the static methods of the host's bridge class, called by wire
/// name with no argument or one JSON text. The host answers through the named entry methods of
/// <see cref="FacadeLib"/>, on the main thread.
/// </summary>
public interface IHostBridge
{
    /// <summary>Calls the host method <paramref name="method_"/>; <paramref name="json_"/> is null for a call without an argument.</summary>
    void Call(string method_, string? json_);
}
