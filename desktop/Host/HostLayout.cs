namespace Ky.Desktop.Host;

/// <summary>A box in window pixels, origin top left, y down (as the host draws).</summary>
internal readonly record struct Box(float X, float Y, float W, float H)
{
    public bool Contains(float x, float y) => x >= X && x < X + W && y >= Y && y < Y + H;
}

/// <summary>What the host's layer can press.</summary>
internal enum HostWidgetKind
{
    None,
    DialogConfirm,
    DialogCancel,
    DialogClose,
    AlbumPhoto,
    AlbumCancel,
    AlbumBrowse,
    PanelRow,
}

internal readonly record struct HostWidget(HostWidgetKind Kind, int Index = 0, string Label = "");

/// <summary>
/// Where the host's dialog, album and panel sit in a window of the given size: one layout for drawing
/// and for hit-testing. Text wraps at an estimate of the default font's width.
/// </summary>
internal sealed class HostLayout(int width, int height)
{
    public const int FontSize = 20;
    public const int LineHeight = 24;
    public const int RowHeight = 26;
    public const int CellSize = 120;
    private const float CharWidth = 11f;
    private const float WideCharWidth = 21f;
    private const float ButtonHeight = 40;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public Box DialogBox(HostDialog dialog) => Centred(Math.Min(Width - 40, 460), 70 + (Wrap(dialog.Content, DialogTextWidth).Count + (dialog.Sizes?.Count ?? 0)) * LineHeight + ButtonHeight + 30);

    public float DialogTextWidth => Math.Min(Width - 40, 460) - 40;

    /// <summary>The dialog's buttons, left to right; a dialog that asks for none gets none (back closes it).</summary>
    public IReadOnlyList<(HostWidget Widget, Box Box)> DialogButtons(HostDialog dialog)
    {
        var widgets = new List<HostWidget>();
        if (dialog.Cancel)
        {
            widgets.Add(new HostWidget(HostWidgetKind.DialogCancel, Label: "Cancel"));
        }

        if (dialog.Close)
        {
            widgets.Add(new HostWidget(HostWidgetKind.DialogClose, Label: "Close"));
        }

        if (dialog.Confirm)
        {
            widgets.Add(new HostWidget(HostWidgetKind.DialogConfirm, Label: "OK"));
        }

        return Row(DialogBox(dialog), widgets);
    }

    public Box AlbumBox(PhotoAlbum album)
    {
        int rows = Math.Max(1, (album.Photos.Count + AlbumColumns - 1) / AlbumColumns);
        return Centred(AlbumColumns * (CellSize + 10) + 30, 60 + rows * (CellSize + 10) + ButtonHeight + 30);
    }

    public int AlbumColumns => Math.Clamp((Width - 60) / (CellSize + 10), 1, 4);

    public IReadOnlyList<(HostWidget Widget, Box Box)> AlbumWidgets(PhotoAlbum album)
    {
        Box box = AlbumBox(album);
        var list = new List<(HostWidget, Box)>();
        for (int i = 0; i < album.Photos.Count; i++)
        {
            list.Add((new HostWidget(HostWidgetKind.AlbumPhoto, i, Path.GetFileName(album.Photos[i])),
                new Box(box.X + 15 + (i % AlbumColumns) * (CellSize + 10), box.Y + 50 + (i / AlbumColumns) * (CellSize + 10), CellSize, CellSize)));
        }

        list.AddRange(Row(box, [new HostWidget(HostWidgetKind.AlbumBrowse, Label: "Browse..."), new HostWidget(HostWidgetKind.AlbumCancel, Label: "Cancel")]));
        return list;
    }

    public Box PanelBox => new(0, 0, Math.Min(Width, 440), Height - RowHeight - 8);

    /// <summary>How many rows the panel shows at once.</summary>
    public int PanelRowsThatFit => Math.Max(0, (int)((PanelBox.H - 50) / RowHeight));

    /// <summary>The panel's rows, one per canned message from <paramref name="first"/> on, as many as fit.</summary>
    public IReadOnlyList<(HostWidget Widget, Box Box)> PanelRows(IReadOnlyList<CannedMessage> messages, int first = 0)
    {
        Box panel = PanelBox;
        return [.. messages.Skip(first).Take(PanelRowsThatFit)
            .Select((m, i) => (new HostWidget(HostWidgetKind.PanelRow, first + i, m.Label), new Box(10, 44 + i * RowHeight, panel.W - 20, RowHeight - 2)))];
    }

    /// <summary>The first row to show after turning the wheel by <paramref name="notches"/> (up shows earlier rows).</summary>
    public int ScrollPanel(int first, int count, float notches) =>
        Math.Clamp(first - (int)MathF.Round(notches * 3), 0, Math.Max(0, count - PanelRowsThatFit));

    public Box StatusBox => new(0, Height - RowHeight - 8, Width, RowHeight + 8);

    /// <summary>
    /// The text broken into lines of at most <paramref name="width"/> pixels (an estimate: wide characters
    /// such as Chinese ones count about twice), at spaces where it can, else between characters.
    /// </summary>
    public static IReadOnlyList<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            int start = 0;
            int lastSpace = -1;
            float used = 0;
            for (int i = 0; i < paragraph.Length; i++)
            {
                char c = paragraph[i];
                lastSpace = c == ' ' ? i : lastSpace;
                used += c >= '\u2E80' ? WideCharWidth : CharWidth;
                if (used > width && i > start)
                {
                    int cut = lastSpace > start ? lastSpace : i;
                    lines.Add(paragraph[start..cut]);
                    start = cut < paragraph.Length && paragraph[cut] == ' ' ? cut + 1 : cut;
                    i = start - 1;
                    used = 0;
                    lastSpace = -1;
                }
            }

            lines.Add(paragraph[start..]);
        }

        return lines;
    }

    /// <summary>The widget under (x, y) among <paramref name="widgets"/>.</summary>
    public static HostWidget Hit(IEnumerable<(HostWidget Widget, Box Box)> widgets, float x, float y) =>
        widgets.FirstOrDefault(w => w.Box.Contains(x, y)).Widget;

    private Box Centred(float w, float h) => new((Width - w) / 2, (Height - h) / 2, w, h);

    private static List<(HostWidget, Box)> Row(Box box, IReadOnlyList<HostWidget> widgets)
    {
        const float gap = 12;
        float w = widgets.Count == 0 ? 0 : Math.Min(130, (box.W - 40 - gap * (widgets.Count - 1)) / widgets.Count);
        float x = box.X + box.W - 20 - widgets.Count * w - (widgets.Count - 1) * gap;
        return [.. widgets.Select((widget, i) => (widget, new Box(x + i * (w + gap), box.Y + box.H - ButtonHeight - 16, w, ButtonHeight)))];
    }
}
