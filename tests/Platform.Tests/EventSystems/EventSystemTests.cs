/*
 * Plays scripted mouse and touch input over a fixed layout of screen boxes and checks the events
 * that the event system sends. The base class supplies the engine, the input script and the box
 * caster, and the constructor here adds the boxes. Most pointer tests call Play, which clears the
 * shared journal, runs one frame per step and returns what was written. Touch tests drive the
 * script and the runner themselves and read the journal directly. Selection is recorded apart, in
 * the static list of SelectProbe.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.EventSystems;

public sealed class EventSystemTests : PointerTest, IClassFixture<LeftoverCheck>
{
    public EventSystemTests()
    {
        // A button; a list (drags and scrolls) with a button item and a plain item; a drop zone; a draggable card.
        Box<PressTarget>("Button", new Rect(0, 0, 100, 50));
        SceneObject list = Box<DragTarget>("List", new Rect(0, 100, 200, 300));
        Box<PressTarget>("Item", new Rect(10, 110, 100, 50), list);
        // Plain has no handler of its own, so a press on it at (20, 210) has to climb to List,
        // which then gets the down and the click.
        Box("Plain", new Rect(10, 200, 100, 50), list);
        Box<DropTarget>("Drop", new Rect(300, 0, 100, 100));
        Box<DragTarget>("Card", new Rect(300, 200, 50, 50));
    }

    /// <summary>
    /// Each row holds a name, the steps for Play and the journal joined by spaces. The Card rows
    /// sit on both sides of the drag threshold: from 310 to 319 is 9 and begins nothing, from 310
    /// to 320 is 10 and begins a drag. Card is both pressed and dragged, so it keeps its click;
    /// Item is pressed while List drags, so Item gets an early up and no click. At (20, 170) the
    /// pointer has left Item, which ends at y 160, but is still over List.
    /// </summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        { "click", "m 50 25; d; u", "Button:enter Button:down Button:up Button:click" },
        { "release outside", "m 50 25; d; m 150 25; u", "Button:enter Button:down Button:exit Button:up" },
        { "drag under the threshold", "m 310 210; d; m 319 210; u", "Card:enter Card:down Card:potential Card:up Card:click" },
        {
            "drag over the threshold on the pressed object still clicks", "m 310 210; d; m 320 210; m 330 215; u",
            "Card:enter Card:down Card:potential Card:begin Card:drag Card:drag Card:up Card:click Card:drop Card Card:end"
        },
        {
            "a list's drag cancels its item's press", "m 20 120; d; m 20 150; m 20 170; u",
            "Item:enter List:enter Item:down List:potential List:begin Item:up List:drag List:drag Item:exit List:drop List List:end"
        },
        { "nested: the nearest handler up the chain", "m 20 210; d; u", "List:enter List:down List:potential List:up List:click" },
        {
            "drop on another object", "m 310 210; d; m 310 150; m 350 50; u",
            "Card:enter Card:down Card:potential Card:begin Card:drag Card:exit Card:drag Card:up Drop:drop Card Card:end"
        },
        { "scroll bubbles to the list", "m 20 120; w 1", "Item:enter List:enter List:scroll 0.1" },
        { "double click", "m 50 25; d; u; d; u", "Button:enter Button:down Button:up Button:click Button:down Button:up Button:click2" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Pointer_sequences_give_their_events(string name, string steps, string expected)
    {
        // The pattern names the result inside the assertion so that a failing row can print what
        // it got.
        Assert.True(Play(steps) is var got && string.Join(' ', got) == expected, $"{name}: got '{string.Join(' ', got)}'");
    }

    [Fact]
    public void A_disabled_caster_hits_nothing()
    {
        Caster.Enabled = false;
        Assert.Empty(Play("m 50 25; d; u"));
        Assert.False(EventSystem.IsPointerOverUI());

        Caster.Enabled = true;
        Play("m 50 26");
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.Equal("Button", EventSystem.GetHovered()?.Name);
    }

    [Fact]
    public void A_handler_that_destroys_its_object_ends_the_dispatch_to_it_and_the_frame_goes_on()
    {
        SceneObject doomed = Box("Doomed", new Rect(500, 0, 50, 50));
        // The first of two targets on one object destroys it during the down event. Both
        // components write an enter, but the second gets no down, and the object gets no up or
        // exit afterwards.
        doomed.AddComponent<PressTarget>().OnDown = _ => EngineObject.DestroyImmediate(doomed);
        doomed.AddComponent<PressTarget>();

        Assert.Equal(["Doomed:enter", "Doomed:enter", "Doomed:down", "Button:enter"], Play("m 510 10; d; u; m 50 25"));
        Assert.True(doomed.IsDestroyed);
        // An exception or fault logged during dispatch would show up here, as the base class
        // collects the log messages.
        Assert.DoesNotContain(Logged, m => m.Kind >= Diagnostics.LogKind.Error);

        // The pointer goes on to other objects.
        Assert.Equal(["Button:down", "Button:up", "Button:click"], Play("d; u"));
    }

    [Fact]
    public void A_handler_that_deactivates_its_object_mid_press_gets_no_click()
    {
        SceneObject button = Caster.SceneObject.Transform.Find("Button")!.SceneObject;
        // The object goes inactive inside its own down handler, so the release one frame later
        // brings it neither up nor click.
        button.GetComponent<PressTarget>()!.OnDown = _ => button.SetActive(false);

        Assert.Equal(["Button:enter", "Button:down"], Play("m 50 25; d; u"));
    }

    [Fact]
    public void Two_touches_press_and_click_two_objects_at_once()
    {
        PressTarget.Journal.Clear();
        // Both touches start in the same frame, and the journal shows touch 0 handled completely
        // before touch 1.
        Script.TouchDown(0, new Vector2(50, 25)).TouchDown(1, new Vector2(20, 120));
        Runner.Step();
        // Lifting a finger also ends its hover, so each click is followed by exits. A mouse
        // release leaves the button hovered and writes no exit.
        Script.TouchUp(0).TouchUp(1);
        Runner.Step();

        Assert.Equal(
            ["Button:enter", "Button:down", "Item:enter", "List:enter", "Item:down", "List:potential",
             "Button:up", "Button:click", "Button:exit", "Item:up", "Item:click", "Item:exit", "List:exit"],
            PressTarget.Journal);
    }

    [Fact]
    public void A_cancelled_touch_releases_without_a_click()
    {
        PressTarget.Journal.Clear();
        Script.TouchDown(4, new Vector2(50, 25));
        Runner.Step();
        Script.TouchCancel(4);
        Runner.Step();

        Assert.Equal(["Button:enter", "Button:down", "Button:up", "Button:exit"], PressTarget.Journal);
    }

    [Fact]
    public void The_higher_caster_priority_wins_whatever_the_depth()
    {
        BoxRaycaster front = new SceneObject("Front").AddComponent<BoxRaycaster>();
        // Overlay covers the same area as Button and each is box 0 of its own caster, so depth
        // cannot decide. The priority of 10 against the default 0 does.
        front.Priority = 10;
        Box<PressTarget>("Overlay", new Rect(0, 0, 100, 50), front.SceneObject);

        Assert.Equal(["Overlay:enter", "Overlay:down", "Overlay:up", "Overlay:click"], Play("m 50 25; d; u"));
    }

    [Fact]
    public void Selection_moves_with_deselect_first_and_a_press_elsewhere_clears_it()
    {
        SelectProbe selectable = Box("Field", new Rect(0, 500, 50, 50)).AddComponent<SelectProbe>();
        EventSystem.SetSelectedObject(selectable.SceneObject);
        Assert.Equal(selectable.SceneObject, EventSystem.CurrentSelectedObject);

        Script.KeyDown(Platform.Devices.KeyCode.Return);
        Runner.Step();
        // The move frame gives the second "update"; the press on Button, which is not the selected
        // object, then brings "deselect".
        Play("m 50 25; d; u");

        Assert.Null(EventSystem.CurrentSelectedObject);
        Assert.Equal(["select", "update", "submit", "update", "deselect"], SelectProbe.Calls);
    }

    [Fact]
    public void The_drag_threshold_comes_from_the_application_settings()
    {
        // Set after the event system was made, yet it applies at once. The move from 310 to 340 is
        // 30, which would begin a drag at the default threshold but not at 40.
        Application.DragThreshold = 40;
        Assert.Equal(40, EventSystem.PixelDragThreshold);
        Assert.DoesNotContain("Card:begin", Play("m 310 210; d; m 340 210; u"));
    }

    private sealed class SelectProbe : Behaviour, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, ISubmitHandler
    {
        public static List<string> Calls { get; } = [];

        /// <summary>
        /// The list is static, so each new probe empties it to drop the calls of an earlier one.
        /// </summary>
        public SelectProbe() => Calls.Clear();

        public void OnSelect(BaseEventData eventData) => Calls.Add("select");

        public void OnDeselect(BaseEventData eventData) => Calls.Add("deselect");

        public void OnUpdateSelected(BaseEventData eventData)
        {
            // Folds a run of updates into one entry, so the expected list does not depend on the
            // number of frames. Indexing the last entry needs a list that is not empty, which
            // holds because "select" is written first.
            if (Calls[^1] != "update")
            {
                Calls.Add("update");
            }
        }

        public void OnSubmit(BaseEventData eventData) => Calls.Add("submit");
    }
}
