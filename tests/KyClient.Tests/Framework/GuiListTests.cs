/*
 * Runs GuiList without a window: rows inserted and removed by position, lookup of a row from a
 * scene object, dragging, the wheel and scrolling to a row. The constructor builds the canvas, the
 * scroll view and a switched-off row template, and the tests then set count to make rows appear
 * under _content. Tests that depend on pointer input step a frame after each change, because the
 * event system reads _input while a frame runs. Disposing the runner ends the run.
 */
using System.Numerics;
using Ky.Client.Framework;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Ky.Client.Tests.Framework;

/// <summary>A vertical list 400 x 300 in the middle of a 1080 x 1920 overlay canvas, with rows 100 high.</summary>
public sealed class GuiListTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedInputSource _input = new();
    private readonly GuiList _list;
    private readonly RectTransform _content;
    private readonly RectTransform _row;

    public GuiListTests()
    {
        Screen.SetSize(1080, 1920);
        Input.Source = _input;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();

        RectTransform list = Node("List", canvas.Transform, new Vector2(400, 300));
        _list = list.SceneObject.AddComponent<GuiList>();
        RectTransform view = Stretched("View", list);
        view.SceneObject.AddComponent<Image>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        RectTransform viewport = Stretched("Viewport", view);
        viewport.SceneObject.AddComponent<RectMask2D>();
        _content = Node("Content", viewport, new Vector2(0, 1000));
        // Anchors and pivot sit on the top edge, so the content extends downward and scrolling
        // toward later rows raises AnchoredPosition.Y. The anchors also span the full width, which
        // is why the width in SizeDelta is 0: it is added to the viewport's width.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SceneObject.AddComponent<VerticalLayoutGroup>();
        scroll.Content = _content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        // Without inertia the content stops with the pointer, so a position read after the release
        // comes from the drag alone.
        scroll.Inertia = false;

        // The template has no parent and is switched off, so it is not among the children of
        // _content that Names reads.
        _row = Node("Row", null, new Vector2(400, 100));
        _row.SceneObject.AddComponent<Image>();
        _row.SceneObject.AddComponent<GuiEvent>();
        Node("Button", _row, new Vector2(50, 50)).SceneObject.AddComponent<Image>();
        _row.SceneObject.SetActive(false);
        _list.itemObject = _row;
        _runner.Step();
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Positions are checked against the count at the time of the call. With 3 rows, inserting 2 at
    /// 1 gives 5; inserting at 6 is then out of range, while -1 means the end and gives 6. Removing
    /// 3 from position 4 would need 7 rows and is refused whole, while a count of -1 removes from
    /// position 1 to the end. A count of 0 appends nothing and returns false. No frame runs in
    /// between, so removed rows must leave the content within the call.
    /// </summary>
    [Fact]
    public void Items_follow_their_positions_through_appends_and_removals()
    {
        _list.count = 3;
        Assert.Equal(["Row_0", "Row_1", "Row_2"], Names());
        SceneObject first = _list.GetItem(0)!.go!;

        Assert.True(_list.AppendItem(1, 2));
        Assert.Equal(5, _list.count);
        Assert.Equal(0, _list.GetItemIndex(first));
        Assert.False(_list.AppendItem(6, 1));
        Assert.True(_list.AppendItem(-1, 1));
        Assert.Equal(6, _list.count);
        Assert.False(_list.RemoveItem(4, 3));
        Assert.True(_list.RemoveItem(1, -1));
        Assert.Equal(["Row_0"], Names());
        Assert.Same(first, _list.GetItem(0)!.go);
        Assert.Same(_list.GetItem(0), ExtUIBehaviour.GetUserData(first.GetComponent<Image>()));
        Assert.False(_list.AppendItem(0, 0));
    }

    /// <summary>
    /// FindItemIndex accepts an object inside a row, while GetItemIndex accepts just the row's own
    /// object. Both give -1 when nothing matches.
    /// </summary>
    [Fact]
    public void A_button_in_an_item_is_found_in_it_but_is_no_item_itself()
    {
        _list.count = 4;
        SceneObject button = _list.GetItem(2)!.go!.Transform.Find("Button")!.SceneObject;
        Assert.Equal(2, _list.FindItemIndex(button));
        Assert.Equal(-1, _list.GetItemIndex(button));
        Assert.Equal(-1, _list.FindItemIndex(new SceneObject("Elsewhere")));
    }

    /// <summary>
    /// The list spans y 810 to 1110 around the centre at 960, so the pointer stays inside it from
    /// 1000 to 1100. With DragType.None the row passes the drag on and the content rises; with All
    /// the row keeps it. The margin of 1 stops a rounding difference from counting as a scroll.
    /// </summary>
    [Theory]
    [InlineData(GuiEvent.DragType.None, true)]
    [InlineData(GuiEvent.DragType.All, false)]
    public void An_items_drag_scrolls_the_list_unless_the_item_claims_it(GuiEvent.DragType type, bool scrolls)
    {
        _list.count = 10;
        for (int i = 0; i < _list.count; i++)
        {
            _list.GetItem(i)!.go!.GetComponent<GuiEvent>()!.dragType = type;
        }

        _runner.Step();
        float before = _content.AnchoredPosition.Y;
        Step(() => _input.MoveTo(540, 1000));
        Step(() => _input.Press());
        Step(() => _input.MoveTo(540, 1060));
        Step(() => _input.MoveTo(540, 1100));
        Step(() => _input.Release());

        Assert.Equal(scrolls, _content.AnchoredPosition.Y > before + 1);
    }

    /// <summary>
    /// The event component is fetched first, because the row can no longer be reached through the
    /// list after its removal.
    /// </summary>
    [Fact]
    public void A_removed_item_relays_no_drag()
    {
        _list.count = 2;
        GuiEvent removed = _list.GetItem(1)!.go!.GetComponent<GuiEvent>()!;
        _list.RemoveItem(1, 1);
        Assert.Null(removed.onEventDrag);
        Assert.Null(removed.onEventDragSet);
        Assert.Null(removed.onEventDragEnd);
    }

    [Fact]
    public void The_wheel_over_an_item_scrolls_the_list()
    {
        _list.count = 10;
        _runner.Step();
        float before = _list.scrollPos.Y;
        Step(() => _input.MoveTo(540, 960));
        Step(() => _input.Wheel(-3));
        Assert.True(_list.scrollPos.Y < before, $"{before} -> {_list.scrollPos.Y}");
    }

    /// <summary>
    /// Ten rows make 1000 units against a view of 300, so 700 can be scrolled, and scrollPos.Y runs
    /// from 1 at the top to 0 at the end. Row 7 ends at 800, and 800 - 300 = 500 puts its lower
    /// edge on the view's lower edge, hence 1 - 500/700. Row 30 does not exist and lands on the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(7f, 1 - (500f / 700f))]
    [InlineData(0f, 1f)]
    [InlineData(30f, 0f)]
    public void Scrolling_to_an_item_brings_it_into_a_stretched_viewport_within_the_ends(float item, float expected)
    {
        _list.count = 10;
        _list.scrollTo = item;
        Assert.Equal(expected, _list.scrollPos.Y, 4);
    }

    private string[] Names() => [.. Enumerable.Range(0, _content.ChildCount).Select(i => _content.GetChild(i).SceneObject.Name)];

    /// <summary>
    /// Gives each input change a frame of its own; changes made within one frame could merge into a
    /// single pointer state.
    /// </summary>
    private void Step(Action act)
    {
        act();
        _runner.Step();
    }

    private static RectTransform Node(string name, Transform? parent, Vector2 size)
    {
        var o = new SceneObject(name);
        RectTransform rect = o.AddComponent<RectTransform>();
        if (parent is not null)
        {
            rect.SetParent(parent, false);
        }

        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// The anchors span the parent, so SizeDelta stays zero although the rect has a real size. Code
    /// that takes the viewport's height from SizeDelta would get 0 here.
    /// </summary>
    private static RectTransform Stretched(string name, Transform parent)
    {
        RectTransform rect = Node(name, parent, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect;
    }
}
