using Platform.Runtime;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The Raylib window's focus and minimising; a hidden window (tests, capture runs) counts as focused.</summary>
internal sealed class RaylibWindowState : IWindowState
{
    public bool IsFocused => Rl.IsWindowFocused() || Rl.IsWindowHidden();

    public bool IsMinimized => Rl.IsWindowMinimized();
}
