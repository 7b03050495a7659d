/*
 * Checks how buttons and toggles react to a scripted pointer: their state, tint, sprite, selection
 * and events. MakeButton and MakeToggle place 200 x 100 controls under the root, and the tests
 * then move, press or click at canvas positions measured from its centre. Toggles write to the
 * shared _events log under their own names, so the order across a whole group can be checked. Most
 * tests run a frame first, so that the controls are laid out before the pointer reaches them.
 */
using System.Numerics;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;
using Platform.UI.Widgets;

namespace Platform.Tests.UI.Widgets;

/// <summary>Selectable states and transitions, buttons and toggles driven by scripted pointers.</summary>
public sealed class SelectableTests : EngineTest, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// These four and white all differ, so a recorded tint identifies the state it came from.
    /// </summary>
    private static readonly Color Highlight = new(0.9f, 0.9f, 0.9f);
    private static readonly Color Pressed = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Selected = new(0.8f, 0.8f, 1f);
    private static readonly Color Disabled = new(0.3f, 0.3f, 0.3f, 0.5f);

    private readonly WidgetScene _scene;
    private readonly List<string> _events = [];

    public SelectableTests() => _scene = new WidgetScene(Runner);

    [Fact]
    public void Colour_tint_follows_hover_press_selection_and_disabled_and_leaves_the_authored_colour()
    {
        Button button = MakeButton("Ok", Vector2.Zero);
        // The colours go in as normal, highlighted, pressed, selected and disabled; the last
        // number multiplies them, and 1 leaves them as they are.
        button.Colors = new ColorBlock(Color.White, Highlight, Pressed, Selected, Disabled, 1f);
        var image = (Image)button.TargetGraphic!;
        // The authored colour is red and is held apart from the tint, which lets the end of the
        // test show that no transition has written over it.
        image.Color = new Color(1f, 0f, 0f);

        // The first frame hits before the canvas is placed: the second has the pointer outside.
        Runner.StepFrames(2);

        var seen = new List<(SelectionState, Color)>();
        // Takes the state and the tint together at each step, so a tint that lags behind its state
        // shows up in the list.
        void Note() => seen.Add((button.CurrentSelectionState, image.TintColor));
        Note();
        _scene.Move(WidgetScene.At(0, 0));
        Note();
        _scene.Press(WidgetScene.At(0, 0));
        Note();
        _scene.Release();
        // The press has selected the button, and once released selection outranks hover although
        // the pointer is still on it. Moving away changes nothing more, hence two equal entries in
        // a row.
        Note();
        _scene.Move(WidgetScene.At(400, 400));
        Note();
        // The state and tint follow at once; no frame runs before they are noted.
        button.Interactable = false;
        Note();

        Assert.Equal(
            [(SelectionState.Normal, Color.White), (SelectionState.Highlighted, Highlight), (SelectionState.Pressed, Pressed),
             (SelectionState.Selected, Selected), (SelectionState.Selected, Selected), (SelectionState.Disabled, Disabled)],
            seen);
        Assert.Equal(new Color(1f, 0f, 0f), image.Color);

        // The draw list carries the tint times the colour.
        Runner.Step();
        UIVertex v = _scene.Canvas.DrawList.Vertices[0];
        // Red times the disabled colour gives (0.3, 0, 0) with alpha 0.5, so the tint scales alpha
        // as well.
        Assert.Equal((new Color(1f, 0f, 0f) * Disabled).ToColor32(), v.Color);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprite_over_the_image_sprite()
    {
        Button button = MakeButton("Ok", Vector2.Zero);
        var image = (Image)button.TargetGraphic!;
        Sprite normal = UITestScenes.SpriteOf(UITestScenes.Solid(new Color32(1, 1, 1))), hover = UITestScenes.SpriteOf(UITestScenes.Solid(new Color32(2, 2, 2)));
        image.Sprite = normal;
        button.Transition = Transition.SpriteSwap;
        // Only the first sprite, for hover, is filled in; the other states have none.
        button.SpriteState = new SpriteState(hover, null, null, null);
        Runner.Step();

        _scene.Move(WidgetScene.At(0, 0));
        // ActiveSprite is what is shown and Sprite what was authored. Hover changes the first
        // only, so leaving the button brings the normal sprite back.
        Assert.Same(hover, image.ActiveSprite);
        _scene.Move(WidgetScene.At(400, 400));
        Assert.Same(normal, image.ActiveSprite);
        Assert.Same(normal, image.Sprite);
    }

    // What stops a click: (how, clicks seen).
    public static TheoryData<string, int> ClickCases => new()
    {
        { "plain", 1 },
        { "not interactable", 0 },
        { "group not interactable", 0 },
        { "released outside", 0 },
        { "right button", 0 },
    };

    /// <summary>
    /// The name of the case picks both the setup and the gesture: the two interactable cases differ
    /// in setup but use the plain click, while the other two keep the setup and change the gesture.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClickCases))]
    public void Button_clicks_only_when_interactable_and_released_on_itself(string how, int clicks)
    {
        Button button = MakeButton("Ok", Vector2.Zero);
        int count = 0;
        button.OnClick.AddListener(() => count++);
        if (how == "not interactable")
        {
            button.Interactable = false;
        }

        if (how == "group not interactable")
        {
            // The group sits on the button's parent, so the button is disabled from above while
            // its own Interactable stays true.
            _scene.Root.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        }

        Runner.Step();
        Vector2 at = WidgetScene.At(0, 0);
        if (how == "released outside")
        {
            _scene.Press(at);
            // The button reaches 100 across and 50 up from the centre, so the pointer has left it
            // before the release.
            _scene.Move(WidgetScene.At(300, 300));
            _scene.Release();
        }
        else if (how == "right button")
        {
            _scene.Move(at);
            // The script is used directly to name the right button. A frame follows the press and
            // another the release, so that each is handled by itself.
            _scene.Script.Press(Input.RightButton);
            Runner.Step();
            _scene.Script.Release(Input.RightButton);
            Runner.Step();
        }
        else
        {
            _scene.Click(at);
        }

        Assert.Equal(clicks, count);
        // Matches the two disabled cases only; neither gesture case has the word in its name.
        if (how.Contains("interactable", StringComparison.Ordinal))
        {
            Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        }
    }

    [Fact]
    public void A_press_selects_the_button_and_a_press_elsewhere_deselects_it()
    {
        Button a = MakeButton("A", new Vector2(-200, 0));
        Button b = MakeButton("B", new Vector2(200, 0));
        Runner.Step();
        _scene.Click(WidgetScene.At(-200, 0));
        Assert.Same(a.SceneObject, EventSystem.Current!.CurrentSelectedObject);
        _scene.Click(WidgetScene.At(200, 0));
        Assert.Same(b.SceneObject, EventSystem.Current.CurrentSelectedObject);
        // Nothing selectable lies there, so the press clears the selection instead of moving it,
        // and B falls back to its normal state.
        _scene.Click(WidgetScene.At(0, 600));
        Assert.Null(EventSystem.Current.CurrentSelectedObject);
        Assert.Equal(SelectionState.Normal, b.CurrentSelectionState);
    }

    [Fact]
    public void Toggle_flips_on_click_raises_only_on_change_and_shows_its_check_mark()
    {
        Toggle toggle = MakeToggle("T", Vector2.Zero, null);
        Runner.Step();
        _scene.Click(WidgetScene.At(0, 0));
        _scene.Click(WidgetScene.At(0, 0));
        // The second click has already switched it off, so this raises nothing. The next line
        // switches it on silently, which leaves the last assignment as the third and final event.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        // The check mark follows the value even when no event is raised: alpha 1 when on, 0 when
        // off.
        Assert.Equal(1f, toggle.Graphic!.TintColor.A);
        toggle.IsOn = false;
        Assert.Equal(0f, toggle.Graphic.TintColor.A);
        Assert.Equal(["T:True", "T:False", "T:False"], _events);
    }

    // Clicks on toggles A, B and C of a group where A starts on: the events in order.
    public static TheoryData<bool, string[], string[]> GroupCases => new()
    {
        { false, ["B"], ["A:False", "B:True"] },
        { false, ["B", "B"], ["A:False", "B:True"] },
        { false, ["B", "C", "A"], ["A:False", "B:True", "B:False", "C:True", "C:False", "A:True"] },
        { true, ["A"], ["A:False"] },
        { true, ["A", "C"], ["A:False", "C:True"] },
    };

    /// <summary>
    /// The toggle that was on reports False before the clicked one reports True. Without
    /// AllowSwitchOff a click on the toggle that is on does nothing, so B clicked twice logs the
    /// same as once; with it, A clicked alone leaves the group with none on.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Toggle_group_keeps_one_on_and_allows_switching_off_when_set(bool allowSwitchOff, string[] clicks, string[] expected)
    {
        ToggleGroup group = _scene.Root.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        Toggle a = MakeToggle("A", new Vector2(-300, 0), group);
        Toggle b = MakeToggle("B", Vector2.Zero, group);
        Toggle c = MakeToggle("C", new Vector2(300, 0), group);
        // A starts on without an event, so the log holds only what the clicks cause.
        a.SetIsOnWithoutNotify(true);
        Runner.Step();
        foreach (string name in clicks)
        {
            // These are the x positions given above. The toggles are 200 wide and 300 apart, so
            // each click meets one alone.
            _scene.Click(WidgetScene.At(name switch { "A" => -300, "B" => 0, _ => 300 }, 0));
        }

        Assert.Equal(expected, _events);
        int on = new[] { a, b, c }.Count(t => t.IsOn);
        // The last event tells how the group ended: True means exactly one toggle on, False means
        // none.
        Assert.Equal(expected[^1].EndsWith("True", StringComparison.Ordinal) ? 1 : 0, on);
    }

    /// <summary>
    /// The box carries an Image, and the button takes it as its target graphic without being told.
    /// </summary>
    private Button MakeButton(string name, Vector2 position)
    {
        RectTransform rect = _scene.Box(_scene.Root, name, position, new Vector2(200, 100));
        return rect.SceneObject.AddComponent<Button>();
    }

    private Toggle MakeToggle(string name, Vector2 position, ToggleGroup? group)
    {
        RectTransform rect = _scene.Box(_scene.Root, name, position, new Vector2(200, 100));
        RectTransform check = _scene.Box(rect, name + "Check", Vector2.Zero, new Vector2(50, 50));
        // The mark lies over the toggle's centre, so without this it would be what the click hits
        // first.
        check.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        Toggle toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check.SceneObject.GetComponent<Image>();
        toggle.Group = group;
        // Added last, after the graphic and group are set, so nothing raised while joining the
        // group would be logged.
        toggle.OnValueChanged.AddListener(on => _events.Add($"{name}:{on}"));
        return toggle;
    }
}
