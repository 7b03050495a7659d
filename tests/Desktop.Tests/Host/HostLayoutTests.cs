/*
 * Checks the arithmetic of the host's layer on plain values: wrapping text, placing dialog buttons
 * and panel rows, finding the widget under a point, and scrolling. A HostLayout is built from a
 * window size alone, so a test picks the size that brings out its case. Boxes count y downwards
 * from the top.
 */
using Ky.Desktop.Host;

namespace Ky.Desktop.Tests.Host;

/// <summary>Where the host's layer puts things, without a window.</summary>
public sealed class HostLayoutTests
{
    /// <summary>
    /// The cases agree with a narrow character about 10 wide: 66 holds six of them, and 84 holds
    /// eight, or four Chinese ones. A word too long for a line is cut, and a line feed breaks the
    /// line whatever the width.
    /// </summary>
    [Theory]
    [InlineData("short", 200f, new[] { "short" })]
    [InlineData("one two three four", 110f, new[] { "one two", "three four" })]
    [InlineData("abcdefghijklmnop", 66f, new[] { "abcdef", "ghijkl", "mnop" })]
    [InlineData("first\nsecond", 500f, new[] { "first", "second" })]
    [InlineData("初始化失败请重试", 84f, new[] { "初始化失", "败请重试" })]
    [InlineData("", 100f, new[] { "" })]
    public void Text_wraps_at_spaces_where_it_can_and_counts_wide_characters_twice(string text, float width, string[] lines) =>
        Assert.Equal(lines, HostLayout.Wrap(text, width));

    [Fact]
    public void Buttons_sit_inside_the_dialog_in_the_order_cancel_close_confirm_and_a_press_finds_the_one_under_it()
    {
        var layout = new HostLayout(540, 960);
        var dialog = new HostDialog("T", "C", Cancel: true, Confirm: true, Close: true);
        Box box = layout.DialogBox(dialog);
        IReadOnlyList<(HostWidget Widget, Box Box)> buttons = layout.DialogButtons(dialog);

        Assert.Equal([HostWidgetKind.DialogCancel, HostWidgetKind.DialogClose, HostWidgetKind.DialogConfirm], buttons.Select(b => b.Widget.Kind));
        Assert.All(buttons, b => Assert.True(b.Box.X >= box.X && b.Box.X + b.Box.W <= box.X + box.W && b.Box.Y + b.Box.H <= box.Y + box.H));
        Box ok = buttons[2].Box;
        Assert.Equal(HostWidgetKind.DialogConfirm, HostLayout.Hit(buttons, ok.X + 1, ok.Y + 1).Kind);
        // One pixel past the right edge gives a widget of kind None, so callers can read Kind
        // without a null check.
        Assert.Equal(HostWidgetKind.None, HostLayout.Hit(buttons, ok.X + ok.W + 1, ok.Y + 1).Kind);
        Assert.Empty(layout.DialogButtons(dialog with { Cancel = false, Confirm = false, Close = false }));
    }

    [Fact]
    public void The_panel_shows_as_many_rows_as_fit_above_the_status_line()
    {
        // A low window with 50 messages, so that the rows cannot all fit and there is something to
        // scroll.
        var layout = new HostLayout(540, 300);
        CannedMessage[] messages = [.. Enumerable.Range(0, 50).Select(i => new CannedMessage($"m{i}", "OpenScene", "{}"))];

        IReadOnlyList<(HostWidget Widget, Box Box)> rows = layout.PanelRows(messages);

        Assert.InRange(rows.Count, 5, 10);
        Assert.True(rows[^1].Box.Y + rows[^1].Box.H <= layout.StatusBox.Y);
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.Widget.Index));

        // The wheel scrolls three rows a notch, from the first row to the last page.
        int last = messages.Length - rows.Count;
        // Two notches down make 2 x 3 = 6 rows. Five up from row 6 would be -9 and stops at 0, and
        // one down from last - 1 stops at last.
        Assert.Equal(6, layout.ScrollPanel(0, messages.Length, -2));
        Assert.Equal(0, layout.ScrollPanel(6, messages.Length, 5));
        Assert.Equal(last, layout.ScrollPanel(last - 1, messages.Length, -1));
        // Three messages fit a window 960 high, so there is nowhere to scroll to.
        Assert.Equal(0, new HostLayout(540, 960).ScrollPanel(0, 3, -1));
        IReadOnlyList<(HostWidget Widget, Box Box)> scrolled = layout.PanelRows(messages, 6);
        // A scrolled row keeps its index in the whole message list, while its box starts at the
        // top of the list again.
        Assert.Equal((6, "m6", 44f), (scrolled[0].Widget.Index, scrolled[0].Widget.Label, scrolled[0].Box.Y));
    }
}
