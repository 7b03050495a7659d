/*
 * Builds one tall panel holding each kind of widget, puts the widgets into fixed states by calling
 * them directly, and captures a single frame. The Make methods assemble a widget from plain nodes,
 * images and labels and then wire the parts into its component, while the test chooses positions,
 * values and states. The order matters: the tree is built, one frame runs to lay it out, and only
 * then are selection, scroll position and the open dropdown set. The picture is saved to the temp
 * folder for viewing, and the assertions check a few pixels and the button states.
 */
using System.Globalization;
using System.Numerics;
using Platform.EventSystems;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Rendering;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

/// <summary>A panel with every widget in several states, drawn into a real window and saved for a look.</summary>
[Collection(GlCollection.Name)]
public sealed class GlWidgetPanelTests
{
    /// <summary>
    /// The assertions read Panel, Accent and Track back from the picture, so a change here carries
    /// over to them.
    /// </summary>
    private static readonly Color Panel = new Color32(32, 36, 44).ToColor();
    private static readonly Color Accent = new Color32(230, 80, 60).ToColor();
    private static readonly Color Track = new Color32(90, 95, 110).ToColor();
    private static readonly Color Light = new Color32(235, 235, 240).ToColor();
    private static readonly Color Ink = new Color32(20, 20, 24).ToColor();

    [GlFact]
    public void Panel_of_widgets_in_their_states_draws()
    {
        using var runner = new HeadlessRunner();
        using var window = RaylibWindow.Open(new WindowOptions(540, 960, "widgets", Hidden: true));
        // The pointer events below are built from EventSystem.Current, so an event system has to
        // exist first.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas canvas = UITestScenes.ScaledCanvas();
        RectTransform panel = UITestScenes.Node(canvas.Transform, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<Image>().Color = Panel;
        Label(panel, "Title", new Vector2(0, 860), "Widgets 控件", 64, Light);

        // Buttons: normal, highlighted (a pointer over it), pressed (held by a pointer), disabled.
        Button normal = MakeButton(panel, new Vector2(-390, 720), "Normal");
        Button hovered = MakeButton(panel, new Vector2(-130, 720), "Hover");
        // The with expression changes only the highlight and keeps the pressed and disabled
        // colours set by MakeButton.
        hovered.Colors = hovered.Colors with { HighlightedColor = new Color(1f, 0.85f, 0.6f) };
        // The handler is called directly, so the state depends neither on a raycast nor on a real
        // mouse position.
        hovered.OnPointerEnter(new PointerEventData(EventSystem.Current));
        Button pressed = MakeButton(panel, new Vector2(130, 720), "Pressed");
        // No matching pointer-up follows, which leaves the button held down through the captured
        // frame.
        pressed.OnPointerDown(new PointerEventData(EventSystem.Current));
        Button disabled = MakeButton(panel, new Vector2(390, 720), "Disabled");
        disabled.Interactable = false;

        // Toggles: on and off in a group, and a disabled one.
        ToggleGroup group = panel.SceneObject.AddComponent<ToggleGroup>();
        // MakeToggle has already joined the toggle to its group, so it is switched on as a member.
        MakeToggle(panel, new Vector2(-340, 580), "On", group).IsOn = true;
        MakeToggle(panel, new Vector2(0, 580), "Off", group);
        MakeToggle(panel, new Vector2(340, 580), "Disabled", null).Interactable = false;

        // Sliders: 0.3, and whole numbers 0 to 10 at 8.
        Slider low = MakeSlider(panel, new Vector2(0, 460));
        low.Value = 0.3f;
        Slider whole = MakeSlider(panel, new Vector2(0, 370));
        // The range is widened before the value is assigned, so that 8 is a valid value when it
        // arrives.
        whole.MaxValue = 10;
        whole.WholeNumbers = true;
        whole.Value = 8;

        // Input fields: one being edited with a selection, one empty showing its placeholder.
        InputField editing = MakeField(panel, new Vector2(0, 250), "Type here...");
        editing.Text = "Hello 你好";
        MakeField(panel, new Vector2(0, 140), "Type here...");

        // A scroll view over a vertical list sized by a fitter, half way down, with its bar.
        ScrollRect scroll = MakeList(panel, new Vector2(-100, -250));

        // A grid of cells, filled from the lower right, three columns.
        RectTransform gridRect = UITestScenes.Node(panel, "Grid", new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(0, -700), new Vector2(700, 260));
        GridLayoutGroup grid = gridRect.SceneObject.AddComponent<GridLayoutGroup>();
        // Three columns take 3 x 200 + 2 x 20 = 640 of the 700 units, and two rows take 2 x 110 +
        // 20 = 240 of the 260, so the grid fits its rect.
        grid.CellSize = new Vector2(200, 110);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = GridCorner.LowerRight;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // Five cells over three columns leave the second row incomplete, which makes the start
        // corner visible. The numbers show the filling order.
        for (int i = 0; i < 5; i++)
        {
            // The size of 10 x 10 is only a start value, as the grid gives each cell its CellSize.
            RectTransform cell = UITestScenes.Node(gridRect, $"Cell{i}", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
            cell.SceneObject.AddComponent<Image>().Color = new Color(0.2f + (0.15f * i), 0.5f, 0.9f - (0.15f * i));
            Label(cell, "N", Vector2.Zero, (i + 1).ToString(CultureInfo.InvariantCulture), 48, Light);
        }

        // A dropdown, opened over the list.
        Dropdown dropdown = MakeDropdown(panel, new Vector2(0, 20));
        // This frame lets the layout groups and the fitter size the scroll content. Before it, a
        // normalized position would have no real height to refer to.
        runner.Step();
        editing.Select();
        // Positions 0 to 5 select "Hello" and leave the Chinese characters outside the selection.
        editing.SelectionAnchorPosition = 0;
        editing.SelectionFocusPosition = 5;
        scroll.VerticalNormalizedPosition = 0.5f;
        dropdown.Show();

        Texture2D shot = window.RunFrameAndCapture();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "ui-widget-panel.png"), shot.EncodeToPng());

        // At scale 0.5 around (270, 480): the slider at 0.3 is filled left of 30% of its track only.
        int sliderY = 480 + 230;
        // The track is 300 pixels wide, from x = 120 to 420, and 30% of it ends at 210. The sample
        // at 140 is well inside the fill and clear of the handle.
        Assert.Equal(Accent.ToColor32(), shot.GetPixel32(270 - 150 + 20, sliderY));
        // The sample at 370 is past both the fill and the handle, so the bare track must show.
        Assert.Equal(Track.ToColor32(), shot.GetPixel32(270 + 100, sliderY));
        Assert.Equal(Panel.ToColor32(), shot.GetPixel32(10, 10));
        // The states are read after the captured frame, so they must also have survived the frame
        // updates.
        Assert.Equal(SelectionState.Normal, normal.CurrentSelectionState);
        Assert.Equal(SelectionState.Highlighted, hovered.CurrentSelectionState);
        Assert.Equal(SelectionState.Pressed, pressed.CurrentSelectionState);
        Assert.Equal(SelectionState.Disabled, disabled.CurrentSelectionState);
    }

    /// <summary>
    /// Makes a centred label that lets pointers through to the widget behind it. The rect is 1.4
    /// times the font size high, 56 units for size 40, and wide enough for a title, so callers
    /// inside small widgets shrink it afterwards.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 position, string text, int size, Color color)
    {
        Text label = UITestScenes.Add<Text>(parent, name, position, new Vector2(600, size * 1.4f));
        label.text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        return label;
    }

    private static Button MakeButton(Transform parent, Vector2 position, string text)
    {
        Image image = UITestScenes.Add<Image>(parent, text + " Button", position, new Vector2(240, 100));
        image.Color = new Color32(70, 120, 220).ToColor();
        Button button = image.SceneObject.AddComponent<Button>();
        // Starts from the default block and replaces two colours, so the buttons share the default
        // normal colour.
        button.Colors = ColorBlock.Default with { PressedColor = new Color(0.55f, 0.55f, 0.55f), DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.4f) };
        Label(image.Transform, "Text", Vector2.Zero, text, 40, Light).RectTransform!.SizeDelta = new Vector2(220, 60);
        return button;
    }

    /// <summary>
    /// Builds a toggle whose component sits on the outer rect, with the box as the graphic that
    /// shows its state and the checkmark as the one that shows its value. A null group leaves the
    /// toggle independent of the others.
    /// </summary>
    private static Toggle MakeToggle(Transform parent, Vector2 position, string text, ToggleGroup? group)
    {
        RectTransform rect = UITestScenes.Node(parent, text + " Toggle", new(0.5f, 0.5f), new(0.5f, 0.5f), position, new Vector2(300, 80));
        Image box = UITestScenes.Add<Image>(rect, "Background", new Vector2(-110, 0), new Vector2(60, 60));
        box.Color = Light;
        Image check = UITestScenes.Add<Image>(box.Transform, "Checkmark", Vector2.Zero, new Vector2(36, 36));
        check.Color = Accent;
        check.RaycastTarget = false;
        // The label spans x from -70 to 150, just right of the box, which ends at -80.
        Label(rect, "Label", new Vector2(40, 0), text, 36, Light).RectTransform!.SizeDelta = new Vector2(220, 60);
        Toggle toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Builds a slider on its own track image. Fill and handle are children stretched over the
    /// track, which the slider moves once they are assigned.
    /// </summary>
    private static Slider MakeSlider(Transform parent, Vector2 position)
    {
        Image track = UITestScenes.Add<Image>(parent, "Slider", position, new Vector2(600, 30));
        track.Color = Track;
        // The fill has no offsets of its own, so its edges lie exactly on its anchors. Any size
        // delta here would shift the 30% edge that the test relies on.
        RectTransform fill = UITestScenes.Node(track.Transform, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>().Color = Accent;
        // The size delta of 30 is added to the stretched height of the track, so the handle is 60
        // units tall and stands out above and below.
        RectTransform handle = UITestScenes.Node(track.Transform, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(40, 30));
        handle.SceneObject.AddComponent<Image>().Color = Light;
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle.SceneObject.GetComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>
    /// Builds an input field from a background, a text and a placeholder. Text and placeholder use
    /// the same rect and font size, so the hint appears where typed text would.
    /// </summary>
    private static InputField MakeField(Transform parent, Vector2 position, string placeholder)
    {
        Image back = UITestScenes.Add<Image>(parent, "Field", position, new Vector2(700, 90));
        back.Color = Light;
        // A size delta of (-30, -20) on a stretched rect leaves a margin of 15 units left and
        // right and 10 above and below.
        Text text = UITestScenes.Node(back.Transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30, -20)).SceneObject.AddComponent<Text>();
        text.FontSize = 44;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        // The text is kept on one line and may run past its rect.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        Text hint = UITestScenes.Node(back.Transform, "Placeholder", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30, -20)).SceneObject.AddComponent<Text>();
        hint.FontSize = 44;
        hint.Color = new Color(0.5f, 0.5f, 0.55f);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.text = placeholder;
        hint.RaycastTarget = false;
        InputField field = back.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        // Without blinking, the caret in the picture does not depend on the moment of the capture.
        field.CaretBlinkRate = 0;
        return field;
    }

    /// <summary>
    /// Builds a masked view, a content column that sizes itself, and a separate bar beside it, then
    /// joins them in a ScrollRect. The content is 12 x 70 for the rows, 11 x 6 for the gaps and 20
    /// for the padding, 926 units in all. With 420 visible, 506 are left to scroll, so the half-way
    /// position moves it by 253.
    /// </summary>
    private static ScrollRect MakeList(Transform parent, Vector2 position)
    {
        Image view = UITestScenes.Add<Image>(parent, "View", position, new Vector2(700, 420));
        view.Color = Track;
        view.SceneObject.AddComponent<RectMask2D>();
        // Anchors and pivot on the top edge make the content grow downwards when the fitter
        // changes its height, so the first row keeps its place.
        RectTransform content = UITestScenes.Node(view.Transform, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1f));
        VerticalLayoutGroup column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.Spacing = 6;
        // Rows keep their preferred height of 70 and are not stretched to share spare space.
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 12; i++)
        {
            RectTransform row = UITestScenes.Node(content, $"Row{i}", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
            row.SceneObject.AddComponent<Image>().Color = i % 2 == 0 ? new Color32(60, 170, 110).ToColor() : new Color32(50, 130, 190).ToColor();
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 70;
            Label(row, "Text", Vector2.Zero, $"Row {i}", 36, Light);
        }

        // The view ends 350 units right of its centre and the bar starts at 365, which leaves a
        // gap of 15.
        Image bar = UITestScenes.Add<Image>(parent, "Bar", position + new Vector2(380, 0), new Vector2(30, 420));
        bar.Color = Panel;
        RectTransform handle = UITestScenes.Node(bar.Transform, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        handle.SceneObject.AddComponent<Image>().Color = Light;
        Scrollbar scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.Direction = SliderDirection.BottomToTop;
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = scrollbar;
        return scroll;
    }

    /// <summary>
    /// Builds a dropdown with its caption and a template list holding one sample item. The template
    /// stays hidden and serves as the pattern for the list that opens, so the item needs the
    /// toggle, mark and label that every option should have.
    /// </summary>
    private static Dropdown MakeDropdown(Transform parent, Vector2 position)
    {
        Image back = UITestScenes.Add<Image>(parent, "Dropdown", position, new Vector2(500, 80));
        back.Color = Light;
        Text caption = Label(back.Transform, "Label", new Vector2(-20, 0), string.Empty, 40, Ink);
        caption.RectTransform!.SizeDelta = new Vector2(420, 60);
        Image template = UITestScenes.Add<Image>(back.Transform, "Template", new Vector2(0, -170), new Vector2(500, 260));
        template.Color = new Color32(250, 250, 250).ToColor();
        RectTransform content = UITestScenes.Node(template.Transform, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 80), new Vector2(0.5f, 1f));
        // The item's height of 80 matches the content's, so the sample fills it exactly.
        RectTransform item = UITestScenes.Node(content, "Item", new Vector2(0, 1), Vector2.One, new Vector2(0, -40), new Vector2(0, 80));
        Image itemBack = item.SceneObject.AddComponent<Image>();
        itemBack.Color = new Color32(250, 250, 250).ToColor();
        Image mark = UITestScenes.Add<Image>(item, "Mark", new Vector2(-210, 0), new Vector2(30, 30));
        mark.Color = Accent;
        Text itemText = Label(item, "Item Label", new Vector2(20, 0), string.Empty, 40, Ink);
        Toggle toggle = item.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        // The template is switched off so that the sample item does not show under the closed
        // dropdown.
        template.SceneObject.SetActive(false);
        Dropdown dropdown = back.SceneObject.AddComponent<Dropdown>();
        dropdown.Template = template.RectTransform;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemText;
        dropdown.AddOptions(["Apple", "Pear 梨", "Plum"]);
        // Value is an index from zero, so 1 picks "Pear 梨". The options are added first so that
        // the index has an entry to refer to.
        dropdown.Value = 1;
        return dropdown;
    }
}
