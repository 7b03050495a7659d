using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>Ctrls by identifier; the first of two alike identifiers stays, and only a ctrl itself removes its entry.</summary>
public static class CtrlManager
{
    private static Dictionary<string, BaseCtrl> _ctrlDict => PlatformRuntime.State.Slot<CtrlTable>().Ctrls;

    public static void Append(BaseCtrl ctrl_)
    {
        ArgumentNullException.ThrowIfNull(ctrl_);
        string? identifier = ctrl_.identifier;
        if (string.IsNullOrEmpty(identifier))
        {
            return;
        }

        if (!_ctrlDict.TryAdd(identifier, ctrl_))
        {
            KyDbg.Warning("KyClient -> CtrlManager -> Append -> ctrl_.identifier = ", identifier, " is already exist!");
        }
    }

    /// <summary>Removes the entry of <paramref name="ctrl_"/>'s identifier when it holds this very ctrl (a duplicate leaving keeps the first).</summary>
    public static void Remove(BaseCtrl ctrl_)
    {
        ArgumentNullException.ThrowIfNull(ctrl_);
        string? identifier = ctrl_.identifier;
        if (string.IsNullOrEmpty(identifier))
        {
            return;
        }

        if (!_ctrlDict.TryGetValue(identifier, out BaseCtrl? held))
        {
            KyDbg.Warning("Fr -> CtrlManager -> Remove -> ctrl_.identifier = ", identifier, " is not exist!");
        }
        else if (held == ctrl_)
        {
            _ctrlDict.Remove(identifier);
        }
    }

    public static BaseCtrl? Get(string? identifier_) =>
        identifier_ is not null && _ctrlDict.TryGetValue(identifier_, out BaseCtrl? ctrl) && ctrl.IsAlive() ? ctrl : null;

    private sealed class CtrlTable
    {
        public Dictionary<string, BaseCtrl> Ctrls { get; } = new(StringComparer.Ordinal);
    }
}
