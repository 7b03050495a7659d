/*
 * Drives Slider and ScrollRect widgets with scripted pointer input and checks values, anchors and
 * content positions against exact geometry. Each test builds its widget with MakeSlider or
 * MakeScroll and steps a couple of frames. Most then send input through the shared WidgetScene,
 * whose pointer helpers each advance the runner by one frame, so the number of moves is also the
 * number of frames. One test calls the scroll view's drag handlers directly instead. Expected
 * numbers follow from the sizes in the two Make methods, so changing a size there changes the
 * assertions.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.UI;
using Platform.UI.Widgets;

namespace Platform.Tests.UI.Widgets;

/// <summary>Sliders and scroll views dragged, clicked and wheeled through the event system, on the runner's manual clock.</summary>
public sealed class SliderScrollTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private readonly WidgetScene _scene;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own canvas, event
    /// system and input script.
    /// </summary>
    public SliderScrollTests() => _scene = new WidgetScene(Runner);

    // A 400-wide slider centred on the canvas: press at local x, drag to local x, the values raised.
    public static TheoryData<float, float, bool, SliderDirection, float, float, float[]> SliderDrags => new()
    {
        // Past the right end the value stops at the maximum.
        { 0, 1, false, SliderDirection.LeftToRight, -100, 300, [0.25f, 0.5f, 0.75f, 1f] },

        // Whole numbers: past the left end it stops at 0; 2.25 rounds to 2, and repeats raise nothing.
        { 0, 10, true, SliderDirection.LeftToRight, -110, -500, [2f, 0f] },

        // Reversed: the left end is the maximum.
        { 0, 1, false, SliderDirection.RightToLeft, -100, -300, [0.75f, 0.875f, 1f] },
        { -5, 5, false, SliderDirection.LeftToRight, 0, 100, [0f, 0.625f, 1.25f, 1.875f, 2.5f] },
    };

    [Theory]
    [MemberData(nameof(SliderDrags))]
    public void Slider_is_set_by_press_and_drag_and_clamped_at_its_ends(float min, float max, bool whole, SliderDirection direction, float from, float to, float[] events)
    {
        Slider slider = MakeSlider(out _);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Direction = direction;
        // Starting at the minimum makes the press itself a change of value. In the -5 to 5 case
        // the press at the centre raises 0 only because the slider stood at -5.
        slider.SetValueWithoutNotify(min);
        var raised = new List<float>();
        slider.OnValueChanged.AddListener(raised.Add);
        Runner.StepFrames(2);

        _scene.Drag(WidgetScene.At(from, 0), WidgetScene.At(to, 0), steps: 4);
        // With x from -200 to 200 the fraction is (x + 200) / 400. In the first case the press at
        // -100 gives 0.25, the moves to 0, 100 and 200 give 0.5, 0.75 and 1, and the last move to
        // 300 is clamped to 1 again and raises nothing.
        Assert.Equal(events, raised);
        Assert.Equal(events[^1], slider.Value);
    }

    [Fact]
    public void Slider_moves_its_fill_and_handle_and_a_press_on_the_handle_keeps_the_grip()
    {
        Slider slider = MakeSlider(out RectTransform handle);
        slider.Value = 0.5f;
        Runner.StepFrames(2);
        // The value is carried by the anchors: the fill's right anchor and the handle's left
        // anchor both sit at the value's fraction of the width.
        Assert.Equal(new Vector2(0.5f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(0.5f, handle.AnchorMin.X);

        // Pressed 5 to the right of the handle's centre: no jump; dragged 100 further: 0.75.
        var raised = new List<float>();
        slider.OnValueChanged.AddListener(raised.Add);
        // The handle is 20 wide, so a press 5 from its centre lands on it. That offset of 5 is
        // kept: the moves to 55 and 105 count as 50 and 100, giving 250 / 400 = 0.625 and 300 /
        // 400 = 0.75.
        _scene.Drag(WidgetScene.At(5, 0), WidgetScene.At(105, 0), steps: 2);
        Assert.Equal([0.625f, 0.75f], raised);

        // A click at the left end would set 0 on an interactable slider, so the unchanged 0.75
        // shows that the press was ignored.
        slider.Interactable = false;
        _scene.Click(WidgetScene.At(-200, 0));
        Assert.Equal(0.75f, slider.Value);
    }

    [Fact]
    public void Scroll_view_scrolls_by_wheel_and_drag_and_clamps_at_the_ends()
    {
        ScrollRect scroll = MakeScroll(out RectTransform content, out Scrollbar bar);
        scroll.MovementType = MovementType.Clamped;
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);
        Runner.StepFrames(2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        // The bar's size is the visible share of the content: 400 / 1000.
        Assert.Equal(0.4f, bar.Size, 4);

        // One notch down shows what is below: the content goes up 50.
        _scene.Move(WidgetScene.At(0, 0));
        // The wheel acts on what lies under the pointer, so the pointer is put over the view
        // first.
        _scene.Script.Wheel(-1);
        Runner.Step();
        Assert.Equal(50f, content.AnchoredPosition.Y, 3);
        // The scrollable range is 1000 - 400 = 600, and the normalized position is 1 at the top
        // and 0 at the bottom, so 50 down leaves 550 / 600.
        Assert.Equal(550f / 600f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(550f / 600f, positions[^1].Y, 4);
        Assert.Equal(550f / 600f, bar.Value, 4);

        // Up past the top (a notch up from the start), and a drag far past the bottom: both stop at the ends.
        _scene.Script.Wheel(3);
        Runner.Step();
        // Three notches up from 50 would reach -100 without the clamp.
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        DragBy(new Vector2(0, 2000));
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        // Horizontal is off: a sideways drag does not move it.
        DragBy(new Vector2(-300, 0));
        Assert.Equal(0f, content.AnchoredPosition.X, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        // Setting the normalized position moves the content at once, with no frame stepped: half
        // of 600 is 300.
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_view_can_be_pulled_past_an_edge_and_springs_back_while_unrestricted_stays()
    {
        ScrollRect scroll = MakeScroll(out RectTransform content, out _);
        Runner.StepFrames(2);
        // The movement type is left at its default here, and the pointer stays down so that the
        // stretch can be read before the content springs back.
        DragBy(new Vector2(0, -200), release: false);
        float pulled = -content.AnchoredPosition.Y;
        // Less than the 200 dragged, because the pull past the edge is resisted, yet more than
        // nothing.
        Assert.InRange(pulled, 1f, 199f);
        _scene.Release();
        Runner.StepFrames(90);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        scroll.MovementType = MovementType.Unrestricted;
        // Without this, coasting after the release would carry the content beyond the -200 it was
        // dragged to.
        scroll.Inertia = false;
        DragBy(new Vector2(0, -200));
        Runner.StepFrames(30);
        Assert.Equal(-200f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Released_content_keeps_moving_and_slows_down_on_the_manual_clock()
    {
        // Content 5000 high leaves a range of 4600, so after a drag of 200 there is room to coast
        // without an end of the content affecting the speed.
        ScrollRect scroll = MakeScroll(out RectTransform content, out _, contentHeight: 5000);
        Runner.StepFrames(2);
        DragBy(new Vector2(0, 200), steps: 4, release: false);
        _scene.Release();
        // Read after the release frame, so steps[0] measures the first full frame that follows it.
        float released = content.AnchoredPosition.Y;
        var steps = new List<float>();
        float last = released;
        for (int i = 0; i < 20; i++)
        {
            Runner.Step();
            steps.Add(content.AnchoredPosition.Y - last);
            last = content.AnchoredPosition.Y;
        }

        Assert.True(steps[0] > 0f, "no coasting after release");
        for (int i = 1; i < steps.Count; i++)
        {
            // Once the content is at rest successive steps are equal, so a step of zero is
            // accepted as well.
            Assert.True(steps[i] < steps[i - 1] || steps[i] == 0f, $"step {i} did not slow: {steps[i - 1]} then {steps[i]}");
        }

        // Per second the speed drops to the deceleration rate: 0.135 of what it was.
        Vector2 v = scroll.Velocity;
        Runner.StepFrames(60);
        // The factor is slightly above 0.135 and one unit is added to allow for rounding and frame
        // steps.
        Assert.True(scroll.Velocity.Y <= (v.Y * 0.14f) + 1f);
        Runner.StepFrames(600);
        // Multiplying by a rate would leave a tiny remainder, so an exact zero shows that low
        // speeds are cut off.
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Without inertia it stops where it is let go.
        scroll.Inertia = false;
        DragBy(new Vector2(0, -100));
        float stopped = content.AnchoredPosition.Y;
        Runner.StepFrames(10);
        Assert.Equal(stopped, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Drags_relayed_from_outside_move_the_content()
    {
        ScrollRect scroll = MakeScroll(out RectTransform content, out _);
        Runner.StepFrames(2);
        // The handlers are called without the event system, so no drag threshold applies and the
        // whole 120 counts. One event object is reused, with its position changed between begin
        // and drag.
        var data = new PointerEventData(EventSystem.Current) { Position = WidgetScene.At(0, 0) };
        scroll.OnInitializePotentialDrag(data);
        scroll.OnBeginDrag(data);
        data.Position = WidgetScene.At(0, 120);
        scroll.OnDrag(data);
        Assert.True(scroll.IsDragging);
        scroll.OnEndDrag(data);
        Assert.False(scroll.IsDragging);
        // No frame runs after the drag ends, so inertia cannot add to the 120.
        Assert.Equal(120f, content.AnchoredPosition.Y, 3);
    }

    private void DragBy(Vector2 delta, int steps = 4, bool release = true)
    {
        // Past the drag threshold first, so the whole delta moves the content.
        Vector2 start = WidgetScene.At(0, 0);
        // A zero delta is handled apart because normalizing it would give NaN. For a delta of (0,
        // 200) in 4 steps the pointer goes to y = 20 to begin the drag, then to 70, 120, 170 and
        // 220, and the content moves by 200.
        Vector2 begun = start + (delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta) * 20f);
        _scene.Move(start);
        _scene.Press(start);
        _scene.Move(begun);
        for (int i = 1; i <= steps; i++)
        {
            _scene.Move(begun + (delta * (i / (float)steps)));
        }

        if (release)
        {
            _scene.Release();
        }
    }

    /// <summary>
    /// Both areas fill the slider without insets, so the handle travels the full 400 and a local x
    /// maps directly to a value. The handle gets an Image so that it can be hit.
    /// </summary>
    private Slider MakeSlider(out RectTransform handle)
    {
        RectTransform rect = _scene.Box(_scene.Root, "Slider", Vector2.Zero, new Vector2(400, 40));
        RectTransform fillArea = UITestScenes.Node(rect, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RectTransform fill = UITestScenes.Node(fillArea, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RectTransform slideArea = UITestScenes.Node(rect, "Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        handle = UITestScenes.Node(slideArea, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(20, 0));
        handle.SceneObject.AddComponent<Image>();
        Slider slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>
    /// The content hangs from the view's top edge by a top pivot, so its anchored y is 0 at the top
    /// and grows as lower parts are shown. The bar spans x from 210 to 230, clear of the view's
    /// right edge at 200, and runs bottom to top so that its value matches the normalized position.
    /// </summary>
    private ScrollRect MakeScroll(out RectTransform content, out Scrollbar bar, float contentHeight = 1000)
    {
        RectTransform view = _scene.Box(_scene.Root, "View", Vector2.Zero, new Vector2(400, 400));
        view.SceneObject.AddComponent<RectMask2D>();
        content = UITestScenes.Node(view, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, contentHeight), new Vector2(0.5f, 1f));
        content.SceneObject.AddComponent<Image>();
        RectTransform barRect = _scene.Box(_scene.Root, "Bar", new Vector2(220, 0), new Vector2(20, 400));
        RectTransform handle = UITestScenes.Node(barRect, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bar = barRect.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = SliderDirection.BottomToTop;
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = bar;
        return scroll;
    }
}
