/*
 * Copies the current state of the window's input from Raylib into an InputState that the caller
 * owns. Poll overwrites the pointer, buttons, wheel, keys, repeats and typed text on each call,
 * walking a table that BuildKeyTable makes once, when the type is initialised. Reading typed
 * characters empties Raylib's queue, so a second Poll before new input arrives yields an empty
 * Typed.
 */
using System.Numerics;
using System.Text;
using Platform.Devices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The window's mouse, wheel and keyboard as the platform reads them: the pointer flipped to a bottom-left
/// origin in framebuffer pixels, the wheel at 0.1 a notch, typed characters as text. A desktop has no
/// touches; the platform's pinch simulation makes two fingers from the mouse.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();
    private readonly StringBuilder _typed = new();

    public string Clipboard
    {
        get => Rl.GetClipboardText_() ?? string.Empty;
        set => Rl.SetClipboardText(value ?? string.Empty);
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // The floor of one keeps the two divisions below from giving infinity or NaN when the
        // window reports a zero size.
        int screenW = Math.Max(1, Rl.GetScreenWidth());
        int screenH = Math.Max(1, Rl.GetScreenHeight());
        float scaleX = Rl.GetRenderWidth() / (float)screenW;
        float scaleY = Rl.GetRenderHeight() / (float)screenH;
        Vector2 mouse = Rl.GetMousePosition();
        // With an 800 by 600 window rendered at 1600 by 1200, both scales are 2, so a mouse at
        // (100, 50) becomes (200, 1100).
        state.PointerPosition = new Vector2(mouse.X * scaleX, (screenH - mouse.Y) * scaleY);
        state.PointerPresent = Rl.IsCursorOnScreen();
        state.SetButton(0, Rl.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(1, Rl.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(2, Rl.IsMouseButtonDown(MouseButton.Middle));
        state.Wheel = Rl.GetMouseWheelMoveV() * 0.1f;

        // Add only accumulates, so without this clear a key that repeated once would stay listed
        // on later polls.
        state.Repeated.Clear();
        foreach ((KeyCode key, KeyboardKey raylib) in s_keys)
        {
            state.SetKey(key, Rl.IsKeyDown(raylib));
            if (Rl.IsKeyPressedRepeat(raylib))
            {
                state.Repeated.Add(key);
            }
        }

        _typed.Clear();
        // GetCharPressed hands out one queued code point per call and 0 once the queue is empty,
        // which ends the loop.
        for (int c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
        {
            // ConvertFromUtf32 throws for surrogates and for values above 0x10FFFF, so those are
            // dropped. A code point above 0xFFFF appends two chars.
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        state.Typed = _typed.ToString();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftSuper, KeyboardKey.LeftSuper), (KeyCode.RightSuper, KeyboardKey.RightSuper),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        // The three loops need both enums to number these keys consecutively and in the same
        // order; here i = 3 pairs the fourth digit of each.
        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 26; i++)
        {
            table.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 12; i++)
        {
            table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. table];
    }
}
