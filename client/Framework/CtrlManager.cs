using Platform.Runtime;

namespace Ky.Client.Framework;

/// <summary>Ctrls by identifier; the first of two alike identifiers stays, and only a ctrl itself removes its entry.</summary>
public static class CtrlManager
{
    private static IdentifierTable<BaseCtrl> Table => PlatformRuntime.State.Slot<IdentifierTable<BaseCtrl>>();

    public static void Append(BaseCtrl ctrl_) => Table.Append(ctrl_, nameof(CtrlManager), "ctrl_");

    /// <summary>Removes the entry of <paramref name="ctrl_"/>'s identifier when it holds this very ctrl (a duplicate leaving keeps the first).</summary>
    public static void Remove(BaseCtrl ctrl_) => Table.Remove(ctrl_, nameof(CtrlManager), "ctrl_");

    public static BaseCtrl? Get(string? identifier_) => Table.Get(identifier_);
}
