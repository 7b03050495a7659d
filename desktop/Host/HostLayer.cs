/*
 * Puts the host's dialogs, album, loading overlay and message panel on the screen and turns key
 * and pointer input into calls on the DesktopHost, which owns the modal state. HandleInput has to
 * run once per frame, because it finds presses by comparing the input with what it kept from the
 * call before. Draw then reads the host's state afresh and paints it from back to front. Both take
 * their rectangles from the same HostLayout methods, so what is drawn is also what can be hit.
 * Answers go into the host's queue and reach the module when the host next begins a frame.
 */
using System.Numerics;
using Ky.Engine.Support;
using Platform.Devices;
using Platform.Runtime;
using Platform.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ky.Desktop.Host;

/// <summary>
/// What the host draws above the module, after the module's frame: the loading overlay, a dialog, the
/// photo album and the host panel (F2) with its status line. It reads each frame's input before the
/// module does (through <see cref="HostInputGate"/>): Escape is the host's back, F2 the panel, and a
/// press and release on one of its widgets acts.
/// </summary>
internal sealed class HostLayer(DesktopHost host, IReadOnlyList<CannedMessage> messages) : IDisposable
{
    private static readonly Color s_dim = new(0, 0, 0, 150);
    private static readonly Color s_card = new(250, 250, 252, 255);
    private static readonly Color s_ink = new(30, 32, 36, 255);
    private static readonly Color s_accent = new(38, 120, 230, 255);
    private static readonly Color s_button = new(225, 228, 234, 255);
    private static readonly Color s_panel = new(24, 26, 30, 235);
    /// <summary>
    /// Keyed by picture path and filled on first draw. Entries live only while an album is open,
    /// and a failed load is kept too, with Id 0.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _thumbnails = new(StringComparer.Ordinal);
    private readonly HashSet<KeyCode> _keysBefore = [];
    private readonly HostText _text = new(UIFonts.SystemCjkFontPath);
    /// <summary>
    /// The widget under the pointer when the button went down; a release acts only if it lands on
    /// an equal one.
    /// </summary>
    private HostWidget _pressed;
    /// <summary>
    /// Index in the messages of the first row the panel shows, counted from 0.
    /// </summary>
    private int _panelFirst;
    private bool _buttonBefore;

    public bool PanelOpen { get; set; }

    public IReadOnlyList<CannedMessage> Messages => messages;

    // The window's size in the pixels the pointer is given in (the platform's screen).
    private static HostLayout Layout => new(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    /// <summary>Reacts to this frame's input; true when the host takes the pointer from the module.</summary>
    public bool HandleInput(InputState state)
    {
        if (Pressed(state, KeyCode.Escape))
        {
            // Back closes the host's own things first: a modal (the host's back), else the panel.
            if (PanelOpen && !host.IsModal)
            {
                PanelOpen = false;
            }
            else
            {
                // With a modal open this cancels or closes it, though an overlay without BackClose
                // stays and the key does nothing. With nothing open it asks the module to return.
                host.Back();
            }
        }

        if (Pressed(state, KeyCode.F2))
        {
            // This works under a modal too: the panel then opens beneath it, and its rows take no
            // presses until the modal is gone.
            PanelOpen = !PanelOpen;
        }

        // Copied only after both key checks, which need the previous frame's keys. It must be a
        // copy, since HostInputGate switches Escape and F2 off in this same state afterwards;
        // without them here, a held key would count as pressed again each frame.
        _keysBefore.Clear();
        _keysBefore.UnionWith(state.Keys);

        HostLayout layout = Layout;
        Vector2 p = state.PointerPosition;
        float x = p.X;
        // The pointer's y grows upwards, the layout's downwards: in a window 720 high, a pointer
        // at y 700 is 20 below the top edge.
        float y = layout.Height - p.Y;
        bool held = state.Button(Input.LeftButton);
        if (held && !_buttonBefore)
        {
            _pressed = HostLayout.Hit(Widgets(layout), x, y);
        }
        else if (!held && _buttonBefore)
        {
            // Hit-tested again, because the widgets may have changed since the press, for example
            // when a dialog opened in between.
            HostWidget released = HostLayout.Hit(Widgets(layout), x, y);
            if (released.Kind != HostWidgetKind.None && released == _pressed)
            {
                Activate(released);
            }

            _pressed = default;
        }

        _buttonBefore = held;
        bool overPanel = PanelOpen && (layout.PanelBox.Contains(x, y) || layout.StatusBox.Contains(x, y));
        if (overPanel && !host.IsModal && state.Wheel.Y != 0)
        {
            // The wheel moves 0.1 a notch.
            _panelFirst = layout.ScrollPanel(_panelFirst, messages.Count, state.Wheel.Y * 10);
        }

        // Evaluated after the keys and the release have acted, so a click that closes the last
        // modal no longer counts as modal here. On true the gate clears the buttons and the wheel
        // for the module.
        return host.IsModal || overPanel;
    }

    /// <summary>Draws the host's layer; call after the module's frame, inside the window's drawing.</summary>
    public void Draw()
    {
        HostLayout layout = Layout;
        if (PanelOpen)
        {
            DrawPanel(layout);
        }

        if (host.Overlay is { } overlay)
        {
            DrawOverlay(layout, overlay);
        }

        if (host.Album is { } album)
        {
            DrawAlbum(layout, album);
        }
        else
        {
            // Runs on every frame without an album, so the textures go with the first frame drawn
            // after it closes; on an empty cache it does nothing.
            ReleaseThumbnails();
        }

        if (host.Dialog is { } dialog)
        {
            DrawDialog(layout, dialog);
        }
    }

    public void Dispose()
    {
        // Unloading textures needs the graphics context, so dispose this before the window is
        // closed.
        ReleaseThumbnails();
        _text.Dispose();
    }

    private bool Pressed(InputState state, KeyCode key) => state.Keys.Contains(key) && !_keysBefore.Contains(key);

    /// <summary>The widgets that take presses now: only the topmost modal's, else the panel's.</summary>
    private IEnumerable<(HostWidget Widget, Box Box)> Widgets(HostLayout layout)
    {
        if (host.Dialog is { } dialog)
        {
            return layout.DialogButtons(dialog);
        }

        if (host.Album is { } album)
        {
            return layout.AlbumWidgets(album);
        }

        // The overlay has no widgets of its own, yet it blocks the panel's rows beneath it.
        return host.Overlay is null && PanelOpen ? layout.PanelRows(messages, _panelFirst) : [];
    }

    private void Activate(HostWidget widget)
    {
        switch (widget.Kind)
        {
            case HostWidgetKind.DialogConfirm:
                host.AnswerDialog(confirm: true);
                break;
            case HostWidgetKind.DialogCancel or HostWidgetKind.DialogClose:
                host.AnswerDialog(confirm: false);
                break;
            case HostWidgetKind.AlbumPhoto when host.Album is { } album:
                host.PickPhotos([album.Photos[widget.Index]]);
                break;
            case HostWidgetKind.AlbumCancel:
                host.PickPhotos([]);
                break;
            case HostWidgetKind.AlbumBrowse:
                // The desktop's file chooser; the frame waits while it is open, as a modal chooser does.
                if (KyDialog.OpenFile(host.PhotosFolder, "Pictures\0*.png;*.jpg;*.jpeg\0", "Choose a picture") is { } chosen)
                {
                    // When no file is chosen the album stays open, so another choice or a cancel
                    // is still possible.
                    host.PickPhotos([chosen]);
                }

                break;
            case HostWidgetKind.PanelRow:
                // The index counts in the whole list, not from the first visible row, so scrolling
                // does not change which message a row sends.
                CannedMessage message = messages[widget.Index];
                host.Send(message.Call, message.Arg);
                break;
        }
    }

    private void DrawDialog(HostLayout layout, HostDialog dialog)
    {
        Rl.DrawRectangle(0, 0, layout.Width, layout.Height, s_dim);
        Box box = layout.DialogBox(dialog);
        Card(box);
        _text.Draw(dialog.Title, (int)box.X + 20, (int)box.Y + 20, HostLayout.FontSize + 4, s_ink);
        int y = (int)box.Y + 60;
        foreach (string line in HostLayout.Wrap(dialog.Content, layout.DialogTextWidth))
        {
            _text.Draw(line, (int)box.X + 20, y, HostLayout.FontSize, s_ink);
            y += HostLayout.LineHeight;
        }

        // Only the print size dialog sets Sizes. These lines carry on from the y the wrapped
        // content ended at.
        foreach ((string label, string value) in dialog.Sizes ?? [])
        {
            _text.Draw($"{label}: {value}", (int)box.X + 20, y, HostLayout.FontSize, s_ink);
            y += HostLayout.LineHeight;
        }

        foreach ((HostWidget widget, Box b) in layout.DialogButtons(dialog))
        {
            Button(b, widget.Label, widget.Kind == HostWidgetKind.DialogConfirm);
        }
    }

    private void DrawOverlay(HostLayout layout, HostOverlay overlay)
    {
        Rl.DrawRectangle(0, 0, layout.Width, layout.Height, s_dim);
        int cx = layout.Width / 2;
        int cy = layout.Height / 2;
        if (overlay.Text is { } text)
        {
            _text.Draw(text, cx - (int)_text.Width(text, HostLayout.FontSize + 4) / 2, cy - 40, HostLayout.FontSize + 4, Color.White);
        }

        // The host passes -1 when the call gave no progress, which leaves out the bar and the
        // percentage. Values above 1 are drawn as full; 0.456 shows as 46%.
        if (overlay.Progress >= 0)
        {
            int w = Math.Min(layout.Width - 80, 360);
            float fill = Math.Clamp(overlay.Progress, 0, 1);
            var bar = new Rectangle(cx - w / 2, cy, w, 14);
            Rl.DrawRectangleRec(bar, new Color(255, 255, 255, 60));
            Rl.DrawRectangleRec(bar with { Width = w * fill }, s_accent);
            string percent = $"{(int)MathF.Round(fill * 100)}%";
            _text.Draw(percent, cx - (int)_text.Width(percent, HostLayout.FontSize) / 2, cy + 24, HostLayout.FontSize, Color.White);
        }

        if (overlay.BackClose)
        {
            const string hint = "Esc closes";
            _text.Draw(hint, cx - (int)_text.Width(hint, 16) / 2, cy + 56, 16, new Color(220, 220, 220, 255));
        }
    }

    private void DrawAlbum(HostLayout layout, PhotoAlbum album)
    {
        Rl.DrawRectangle(0, 0, layout.Width, layout.Height, s_dim);
        Box box = layout.AlbumBox(album);
        Card(box);
        _text.Draw(album.Photos.Count == 0 ? "No pictures in the album" : "Choose a picture", (int)box.X + 15, (int)box.Y + 15, HostLayout.FontSize, s_ink);
        foreach ((HostWidget widget, Box b) in layout.AlbumWidgets(album))
        {
            if (widget.Kind is HostWidgetKind.AlbumCancel or HostWidgetKind.AlbumBrowse)
            {
                Button(b, widget.Label, accent: false);
                continue;
            }

            Texture2D picture = Thumbnail(album.Photos[widget.Index]);
            // A picture that could not be loaded has Id 0; its cell shows just the frame but can
            // still be clicked.
            if (picture.Id != 0)
            {
                // The smaller ratio keeps the whole picture inside the cell: 400x200 in a 100x100
                // cell gives 0.25, so 100x50 with 25 free above and below. Small pictures are
                // enlarged.
                float scale = Math.Min(b.W / picture.Width, b.H / picture.Height);
                var dest = new Rectangle(b.X + (b.W - picture.Width * scale) / 2, b.Y + (b.H - picture.Height * scale) / 2, picture.Width * scale, picture.Height * scale);
                Rl.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), dest, Vector2.Zero, 0, Color.White);
            }

            Rl.DrawRectangleLinesEx(new Rectangle(b.X, b.Y, b.W, b.H), 1, s_button);
        }
    }

    private void DrawPanel(HostLayout layout)
    {
        Box panel = layout.PanelBox;
        Rl.DrawRectangle((int)panel.X, (int)panel.Y, (int)panel.W, (int)panel.H, s_panel);
        // With 30 messages, room for 12 and _panelFirst at 5, this reads "6-17 of 30". It stays
        // empty when all rows fit, and the heading then uses the larger font.
        string more = messages.Count > layout.PanelRowsThatFit ? $"  {_panelFirst + 1}-{Math.Min(messages.Count, _panelFirst + layout.PanelRowsThatFit)} of {messages.Count}, wheel scrolls" : string.Empty;
        _text.Draw($"Host messages (F2 closes){more}", 12, 12, more.Length > 0 ? 16 : HostLayout.FontSize, Color.White);
        if (messages.Count == 0)
        {
            _text.Draw("none found (run the content build)", 12, 44, 16, Color.LightGray);
        }

        foreach ((HostWidget widget, Box b) in layout.PanelRows(messages, _panelFirst))
        {
            Rl.DrawRectangle((int)b.X, (int)b.Y, (int)b.W, (int)b.H, new Color(50, 54, 62, 255));
            _text.Draw(widget.Label, (int)b.X + 8, (int)b.Y + 5, 16, Color.White);
        }

        Box status = layout.StatusBox;
        Rl.DrawRectangle((int)status.X, (int)status.Y, (int)status.W, (int)status.H, s_panel);
        // Longer texts are cut to 120 characters: 117 of the status and three dots.
        string text = host.Status.Length > 120 ? host.Status[..117] + "..." : host.Status;
        _text.Draw(text, 8, (int)status.Y + 9, 14, Color.LightGray);
    }

    private static void Card(Box box)
    {
        Rl.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.W, box.H), 0.06f, 8, s_card);
    }

    private void Button(Box b, string label, bool accent)
    {
        Rl.DrawRectangleRounded(new Rectangle(b.X, b.Y, b.W, b.H), 0.3f, 8, accent ? s_accent : s_button);
        int w = (int)_text.Width(label, HostLayout.FontSize);
        _text.Draw(label, (int)(b.X + (b.W - w) / 2), (int)(b.Y + (b.H - HostLayout.FontSize) / 2), HostLayout.FontSize, accent ? Color.White : s_ink);
    }

    private Texture2D Thumbnail(string path)
    {
        if (!_thumbnails.TryGetValue(path, out Texture2D texture))
        {
            texture = Rl.LoadTexture(path);
            // Stored even when loading failed, so that a bad file is not read again on every
            // frame.
            _thumbnails[path] = texture;
        }

        return texture;
    }

    private void ReleaseThumbnails()
    {
        foreach (Texture2D texture in _thumbnails.Values)
        {
            if (texture.Id != 0)
            {
                Rl.UnloadTexture(texture);
            }
        }

        // The textures are freed by now; entries left behind would be drawn or unloaded a second
        // time.
        _thumbnails.Clear();
    }
}
