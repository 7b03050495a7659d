/*
 * Drives framework event objects with scripted pointer input and compares the names of the actions
 * they fire with an expected list. The constructor sets up the screen, the input source, the event
 * system and a canvas with a raycaster. Item then makes a 'hit' target under that canvas, Listen
 * ties its actions to the shared list, and Step changes the input and runs one frame to have it
 * seen. The order of the heard names matters in several tests, so handlers must be attached before
 * the input begins.
 */
using System.Numerics;
using Ky.Client.Framework;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.Client.Tests.Framework;

/// <summary>Pointer events of framework objects through the real event system, on a 1080 x 1920 overlay canvas.</summary>
public sealed class GuiEventTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedInputSource _input = new();
    private readonly Canvas _canvas;
    private readonly List<string> _heard = [];

    public GuiEventTests()
    {
        Screen.SetSize(1080, 1920);
        // The scripted source is in place before the event system is made, so real devices have no
        // part in the test.
        Input.Source = _input;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var o = new SceneObject("Canvas");
        _canvas = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Offsets are in pixels from the press. For X, (10, 5) lies about 27 degrees off the axis and
    /// is claimed, while (2, 10) lies about 79 degrees off and is not. Y refuses (10, 2) in the
    /// same way but claims a zero offset, which has no direction. All takes any direction and None
    /// refuses even a straight one.
    /// </summary>
    [Theory]
    [InlineData(GuiEvent.DragType.X, 10f, 5f, true)]
    [InlineData(GuiEvent.DragType.X, 2f, 10f, false)]
    [InlineData(GuiEvent.DragType.Y, 0f, 0f, true)]
    [InlineData(GuiEvent.DragType.Y, 10f, 2f, false)]
    [InlineData(GuiEvent.DragType.All, 3f, -7f, true)]
    [InlineData(GuiEvent.DragType.None, 10f, 0f, false)]
    public void A_drag_is_claimed_by_its_axis_within_the_angle(GuiEvent.DragType type, float dx, float dy, bool claimed)
    {
        GuiEvent item = Item("Item", new Vector2(0, 0), new Vector2(400, 400));
        item.dragType = type;
        Step(() => _input.MoveTo(540, 960));
        Step(() => _input.Press());
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(540 + dx, 960 + dy) };
        // The handler gets hand-made data, so the exact offset is tested without the steps of a
        // real drag.
        item.OnBeginDrag(data);

        Assert.Equal(claimed, item.isDragObject);
        // Ending the drag lets go of the claim before the pointer is released.
        item.OnEndDrag(data);
        Step(() => _input.Release());
    }

    [Fact]
    public void Click_long_press_and_the_drag_events_fire_their_actions_and_relays()
    {
        GuiEvent item = Item("Item", Vector2.Zero, new Vector2(400, 400));
        item.dragType = GuiEvent.DragType.All;
        item.pressInter = 0.1f;
        Listen(item);
        item.onEventDrag = (_, _) => _heard.Add("relay drag");

        Step(() => _input.MoveTo(540, 960));
        Step(() => _input.Press());
        // The pointer is held still for several frames so that the 0.1 second press interval can
        // pass.
        for (int i = 0; i < 8; i++)
        {
            _runner.Step();
        }

        Step(() => _input.MoveTo(600, 960));
        Step(() => _input.Release());

        Assert.Equal("Enter Down", string.Join(' ', _heard.Take(2)));
        int presses = _heard.Count(h => h == "Press");
        // How many intervals fit depends on frame timing, so one or two presses are accepted.
        Assert.InRange(presses, 1, 2);
        // The list is read from the first DragSet on, which leaves out the varying presses. The
        // relay is heard before the object's own Drag, and Drop before DragEnd.
        Assert.Equal(["DragSet", "relay drag", "Drag", "Up", "Click", "Drop", "DragEnd"], _heard.SkipWhile(h => h != "DragSet"));
        Assert.False(item.isDragObject);
    }

    [Fact]
    public void Without_drag_and_click_a_drag_swallows_the_click_and_a_plain_click_still_fires()
    {
        GuiEvent item = Item("Item", Vector2.Zero, new Vector2(400, 400));
        item.dragAndClick = false;
        item.dragType = GuiEvent.DragType.All;
        Listen(item);
        Step(() => _input.MoveTo(540, 960));
        Step(() => _input.Press());
        Step(() => _input.MoveTo(600, 960));
        Step(() => _input.Release());
        Assert.DoesNotContain("Click", _heard);

        // The pointer stays at x 600, still inside the item, which reaches from 340 to 740; the
        // second press and release do not move, so they are a click.
        _heard.Clear();
        Step(() => _input.Press());
        Step(() => _input.Release());
        Assert.Contains("Click", _heard);
    }

    [Fact]
    public void A_button_that_is_not_interactable_silences_its_events()
    {
        GuiEvent item = Item("Item", Vector2.Zero, new Vector2(400, 400));
        // The plain button on the same object is what the event object has to consult; its own
        // settings are untouched.
        item.SceneObject.AddComponent<Button>().Interactable = false;
        Listen(item);
        Step(() => _input.MoveTo(540, 960));
        Step(() => _input.Press());
        Step(() => _input.Release());
        Assert.Empty(_heard);
    }

    [Fact]
    public void An_owner_destroyed_mid_drag_gives_the_drag_up_so_later_objects_do_not_see_a_stale_owner()
    {
        GuiEvent owner = Item("Owner", Vector2.Zero, new Vector2(400, 400));
        owner.dragType = GuiEvent.DragType.All;
        Step(() => _input.MoveTo(540, 960));
        Step(() => _input.Press());
        Step(() => _input.MoveTo(600, 960));
        Assert.True(owner.isDragObject);

        // The owner is destroyed while it holds the drag and before the release, so it gets no
        // drag end through which to let go.
        EngineObject.DestroyImmediate(owner.SceneObject);
        Step(() => _input.Release());

        GuiEvent other = Item("Other", Vector2.Zero, new Vector2(400, 400));
        Listen(other);
        Step(() => _input.MoveTo(540, 961));
        Step(() => _input.Press());
        Step(() => _input.MoveTo(600, 961));
        Step(() => _input.Release());
        // The new object's drag type is left as created; hearing Drag or Drop here would mean that
        // it had been taken for part of the old owner's drag.
        Assert.DoesNotContain("Drag", _heard);
        Assert.DoesNotContain("Drop", _heard);
    }

    [Fact]
    public void A_scroll_without_handlers_goes_on_to_the_list_around_the_item()
    {
        GuiEvent list = Item("List", Vector2.Zero, new Vector2(800, 800));
        // The item is a child of the list and covers its centre, so the pointer meets the item
        // first; having no scroll handler, it must pass the event up.
        GuiEvent item = Item("Item", Vector2.Zero, new Vector2(400, 400), list.Transform);
        list.onScroll += _ => _heard.Add("list scroll");
        Step(() => _input.MoveTo(540, 960));
        Step(() => _input.Wheel(1));
        // The exact list also rules out the scroll being delivered twice.
        Assert.Equal(["list scroll"], _heard);
        Assert.NotNull(item);
    }

    private GuiEvent Item(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name);
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent ?? _canvas.Transform, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        o.AddComponent<Image>();
        GuiEvent e = o.AddComponent<GuiEvent>();
        // The canvas is updated at once, so the image can be hit by the raycaster in the next
        // frame.
        Canvas.ForceUpdateCanvases();
        return e;
    }

    private void Listen(GuiEvent e)
    {
        // Each pass has its own name variable, so every handler records its own event and not the
        // last in the table.
        foreach ((GuiAction<GuiEvent> action, string name) in new[]
                 {
                     (e.onEnter, "Enter"), (e.onLeave, "Leave"), (e.onDown, "Down"), (e.onUp, "Up"), (e.onClick, "Click"), (e.onPress, "Press"),
                     (e.onDragSet, "DragSet"), (e.onDrag, "Drag"), (e.onDragEnd, "DragEnd"), (e.onDrop, "Drop"), (e.onScroll, "Scroll"),
                 })
        {
            action.trigger!.Append(() => _heard.Add(name));
        }
    }

    /// <summary>
    /// The input changes first and the frame follows; the other way round, the change would be seen
    /// one step late.
    /// </summary>
    private void Step(Action act)
    {
        act();
        _runner.Step();
    }
}
