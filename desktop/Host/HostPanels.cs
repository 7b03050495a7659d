namespace Ky.Desktop.Host;

/// <summary>A dialog the module asked for: a message with its buttons, or the print-size tips.</summary>
internal sealed record HostDialog(string Title, string Content, bool Cancel, bool Confirm, bool Close)
{
    /// <summary>The print tips' sizes (current, default, smallest, largest); null for a message dialog.</summary>
    public IReadOnlyList<(string Label, string Value)>? Sizes { get; init; }

    public bool IsPrintTips => Sizes is not null;
}

/// <summary>The loading overlay: the text code (−1 none), the progress (below 0: none), and whether back closes it.</summary>
internal sealed record HostOverlay(int TextCode, float Progress, bool BackClose)
{
    public string? Text => TextCode switch
    {
        1 => "Loading...",
        2 => "Sorting...",
        3 => "Generating...",
        4 => "Saving...",
        _ => null,
    };
}

/// <summary>The photo album: the pictures to choose from, in name order.</summary>
internal sealed record PhotoAlbum(IReadOnlyList<string> Photos);

/// <summary>A canned host message of the panel: its file's name, the message and its text.</summary>
internal sealed record CannedMessage(string Label, string Call, string? Arg);
