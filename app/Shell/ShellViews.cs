using Platform.Runtime;

namespace Ky.App.Shell;

/// <summary>Shows and hides views by identifier, as the framework's view registry does.</summary>
public interface IViewSwitch
{
    void Show(string identifier_, object? userData_);

    void Hide(string identifier_, object? userData_);
}

/// <summary>
/// The entry scene's views as the scene manager reaches them (the launcher and the status bar): through the
/// switch the launcher registers. With none registered, showing and hiding do nothing, as for an unknown view.
/// </summary>
public static class ShellViews
{
    /// <summary>The launcher view, hidden while a scene is open.</summary>
    public const string EntryUIMainView = nameof(EntryUIMainView);

    /// <summary>The status bar view, hidden when a scene closes.</summary>
    public const string EntryUISystemView = nameof(EntryUISystemView);

    /// <summary>The switch that reaches the views of this run; none until the launcher registers one.</summary>
    public static IViewSwitch? current
    {
        get => PlatformRuntime.State.Slot<SwitchSlot>().current;
        set => PlatformRuntime.State.Slot<SwitchSlot>().current = value;
    }

    public static void Show(string identifier_) => current?.Show(identifier_, null);

    public static void Hide(string identifier_) => current?.Hide(identifier_, null);

    private sealed class SwitchSlot
    {
        public IViewSwitch? current;
    }
}
