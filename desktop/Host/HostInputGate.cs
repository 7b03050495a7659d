using Platform.Devices;

namespace Ky.Desktop.Host;

/// <summary>
/// Stands between the devices (or the script) and the module: the host's layer sees every frame's input
/// first, and what it takes (the pointer over its dialogs and panel, the back and panel keys) the module
/// does not see.
/// </summary>
internal sealed class HostInputGate(IInputSource inner, Func<InputState, bool> takePointer) : IInputSource
{
    public static readonly KeyCode[] HostKeys = [KeyCode.Escape, KeyCode.F2];

    public string Clipboard
    {
        get => inner.Clipboard;
        set => inner.Clipboard = value;
    }

    public void Poll(InputState state)
    {
        inner.Poll(state);
        bool taken = takePointer(state);
        foreach (KeyCode key in HostKeys)
        {
            state.SetKey(key, false);
        }

        if (taken)
        {
            for (int b = 0; b < InputState.ButtonCount; b++)
            {
                state.SetButton(b, false);
            }

            state.Wheel = System.Numerics.Vector2.Zero;
        }
    }
}
