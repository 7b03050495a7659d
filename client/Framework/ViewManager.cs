using Platform.Runtime;

namespace Ky.Client.Framework;

/// <summary>Views by their script's identifier, shown and hidden by it; the first of two alike identifiers stays.</summary>
public static class ViewManager
{
    private static IdentifierTable<BaseView> Table => PlatformRuntime.State.Slot<IdentifierTable<BaseView>>();

    public static void Append(BaseView view_) => Table.Append(view_, nameof(ViewManager), "view_");

    /// <summary>Removes the entry of <paramref name="view_"/>'s identifier when it holds this very view (a duplicate leaving keeps the first).</summary>
    public static void Remove(BaseView view_) => Table.Remove(view_, nameof(ViewManager), "view_");

    /// <summary>The registered view, or none.</summary>
    public static BaseView? Get(string? identifier_) => Table.Get(identifier_);

    /// <summary>Shows the registered view with <paramref name="userData_"/>; nothing when none is registered.</summary>
    public static void Show(string? identifier_, object? userData_ = null) => Get(identifier_)?.Show(userData_);

    public static void Hide(string? identifier_, object? userData_ = null) => Get(identifier_)?.Hide(userData_);
}
