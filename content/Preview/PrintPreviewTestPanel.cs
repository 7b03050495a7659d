/*
 * Builds the print preview's developer canvas and a second canvas holding only the button that
 * toggles it. Build is the single entry point: it makes the view's object first, because the click
 * entries on both canvases store that view as their target, then fills the panel through the
 * private helpers. The helpers create nodes with PlatformCheckScene.UINode, and the nodes that
 * must be found by name later are passed to Reference. Clicks are stored as data, a target script
 * and a method uuid, rather than as delegates. The dropdown's options and the batch and model
 * buttons are not filled in here.
 */
using System.Numerics;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Ky.Content.Scenes.SceneParts;

namespace Ky.Content.Preview;

/// <summary>
/// The print preview's developer panel (<see cref="PrintPreviewMainView"/>), hidden at start, and a small
/// "测试" button in the top right corner that shows and hides it. The panel ("UnitTest") holds the support
/// type dropdown ("Dropdown"), the scale slider ("ScaleSlider" with its "DefSize" mark and the label
/// "ScaleSliderText"), a button per operation, and the batch and model rows ("BatchListContent",
/// "ModelListContent") with their inactive button templates ("BatchItem", "ModelItem", each labelled by its "Text").
/// Buttons are <see cref="ClickTrigger"/>s, whose authored calls the scene document keeps.
/// </summary>
public static class PrintPreviewTestPanel
{
    /// <summary>
    /// The alpha of 0.85 lets the 3D view show faintly through the panel.
    /// </summary>
    private static readonly Color s_panel = new(0.08f, 0.09f, 0.12f, 0.85f);
    private static readonly Color s_button = new(0.2f, 0.45f, 0.8f);
    private static readonly Color s_item = new(0.25f, 0.6f, 0.45f);
    private static readonly Color s_light = new(0.92f, 0.93f, 0.96f);
    private static readonly Color s_ink = new(0.1f, 0.1f, 0.15f);

    // The operations' buttons, in rows of four.
    private static readonly (string Method, string Label)[] s_operations =
    [
        (nameof(PrintPreviewMainView.UnitTestBack), "返回"),
        (nameof(PrintPreviewMainView.UnitTestCutScene), "切换场景"),
        (nameof(PrintPreviewMainView.UnitTestUpdateScene), "更新场景"),
        (nameof(PrintPreviewMainView.SaveModelLocal), "保存"),
        (nameof(PrintPreviewMainView.ModelClickScale), "缩放预览"),
        (nameof(PrintPreviewMainView.ModelClickResetMeshAtlas), "重新排版"),
        (nameof(PrintPreviewMainView.ModelClickCancelOperate), "取消操作"),
        (nameof(PrintPreviewMainView.ShowAdjustModel), "调整模式"),
        (nameof(PrintPreviewMainView.ShowSupportModel), "支撑模式"),
    ];

    public static void Build()
    {
        SceneObject canvasObject = Canvas("PrintPreviewMainView", 10);
        // The object stays inactive until the panel is complete, so the view's script name, its
        // hideInStart flag and its child nodes are in place before it becomes active.
        canvasObject.SetActive(false);
        BaseView mainView = canvasObject.AddComponent<BaseView>();
        mainView.scriptName = nameof(PrintPreviewMainView);
        mainView.hideInStart = true;

        // Below the plate size labels, clear of the debug console at the bottom.
        RectTransform panel = PlatformCheckScene.UINode(canvasObject.Transform, "UnitTest", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -340f), new Vector2(0f, 700f));
        panel.SceneObject.AddComponent<Image>().Color = s_panel;
        Reference(panel.SceneObject, panel);

        MakeDropdown(panel, new Vector2(40f, -40f));
        Slider(panel, new Vector2(380f, -60f));
        for (int i = 0; i < s_operations.Length; i++)
        {
            (string method, string label) = s_operations[i];
            // Four columns, 250 apart (230 wide plus a gap of 20), and rows 100 apart (80 high
            // plus 20). For i = 6 the column is 2 and the row is 1, giving (540, -270). Nine
            // operations use three rows, the last at -370; a thirteenth would open a fourth row at
            // -470 and run into the batch row at -480.
            ClickTrigger button = Button(panel, method, new Vector2(40f + (250f * (i % 4)), -170f - (100f * (i / 4))), new Vector2(230f, 80f), label, s_button);
            // The method name is both the node's name and the source of the uuid. The empty list
            // stands for no parameters, so an operation added to the table must be a parameterless
            // method of the main view.
            button.onClick.trigger!.entryList.Add(new GuiTrigger.Entry { script = mainView, uuid = NativeObject.MethodUuid(method, []) });
        }

        Row(panel, "BatchListContent", "BatchItem", new Vector2(40f, -480f));
        Row(panel, "ModelListContent", "ModelItem", new Vector2(40f, -590f));
        canvasObject.SetActive(true);

        // The switch sits outside the view's object, so hiding the panel does not hide the button
        // that brings it back. Order 11 puts it above the panel's 10.
        SceneObject switchCanvas = Canvas("UnitTestSwitch", 11);
        // Anchored to the top right corner, so the negative x moves it inward from the right edge.
        ClickTrigger toggle = Button(switchCanvas.Transform, "Switch", new Vector2(-30f, -150f), new Vector2(150f, 80f), "测试", new Color(0.35f, 0.35f, 0.42f), new Vector2(1f, 1f));
        toggle.onClick.trigger!.entryList.Add(new GuiTrigger.Entry { script = mainView, uuid = NativeObject.MethodUuid(nameof(PrintPreviewMainView.SwitchPanel), []) });
    }

    /// <summary>
    /// The raycaster is what lets pointer clicks reach the buttons on this canvas.
    /// </summary>
    private static SceneObject Canvas(string name, int order)
    {
        var canvasObject = new SceneObject(name) { Layer = Layers.UI };
        canvasObject.AddComponent<Canvas>().SortingOrder = order;
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        return canvasObject;
    }

    /// <summary>
    /// Builds the parts first and adds the Dropdown last, when the template, caption and item text
    /// it is given exist. Both texts start empty.
    /// </summary>
    private static void MakeDropdown(Transform parent, Vector2 position)
    {
        RectTransform rect = PlatformCheckScene.UINode(parent, "Dropdown", new Vector2(0f, 1f), new Vector2(0f, 1f), position, new Vector2(300f, 80f));
        rect.SceneObject.AddComponent<Image>().Color = s_light;
        Text caption = Label(rect, "Label", string.Empty, 40, s_ink);
        // Hangs on the lower edge of the box at its full width: the anchors stretch it, so the x
        // size of 0 adds nothing. A height of 170 has room for two items of 80.
        RectTransform template = PlatformCheckScene.UINode(rect, "Template", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 170f));
        template.SceneObject.AddComponent<Image>().Color = s_light;
        RectTransform content = PlatformCheckScene.UINode(template, "Content", new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, 80f));
        RectTransform item = PlatformCheckScene.UINode(content, "Item", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -40f), new Vector2(0f, 80f));
        item.Pivot = new Vector2(0.5f, 0.5f);
        item.SceneObject.AddComponent<Image>().Color = s_light;
        RectTransform markRect = PlatformCheckScene.UINode(item, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(30f, 30f));
        markRect.Pivot = new Vector2(0f, 0.5f);
        Image mark = markRect.SceneObject.AddComponent<Image>();
        mark.Color = s_button;
        Text itemText = Label(item, "Item Label", string.Empty, 40, s_ink);
        Toggle toggle = item.SceneObject.AddComponent<Toggle>();
        // The toggle shows the mark only while its item is selected.
        toggle.Graphic = mark;
        // Switched off so that only the closed box is visible until the list is opened.
        template.SceneObject.SetActive(false);
        Dropdown dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemText;
    }

    private static void Slider(Transform parent, Vector2 position)
    {
        RectTransform rect = PlatformCheckScene.UINode(parent, "ScaleSlider", new Vector2(0f, 1f), new Vector2(0f, 1f), position, new Vector2(480f, 36f));
        rect.SceneObject.AddComponent<Image>().Color = new Color(0.35f, 0.38f, 0.48f);
        RectTransform fill = PlatformCheckScene.UINode(rect, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.Pivot = new Vector2(0.5f, 0.5f);
        fill.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.65f, 1f);
        // Stretched over the track's height, so 24 is added to it: 36 + 24 gives a handle 60 high
        // and 40 wide.
        RectTransform handle = PlatformCheckScene.UINode(rect, "Handle", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(40f, 24f));
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SceneObject.AddComponent<Image>();
        // Created at the left end of the track; this position is not derived from the slider's
        // value.
        RectTransform mark = PlatformCheckScene.UINode(rect, "DefSize", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(6f, 30f));
        mark.SceneObject.AddComponent<Image>().Color = new Color(1f, 0.75f, 0.2f);
        Reference(mark.SceneObject, mark);
        GuiSlider slider = rect.SceneObject.AddComponent<GuiSlider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The range comes before the value, so 1 is placed within 0.1 to 2: (1 - 0.1) / 1.9 is
        // about 0.47, just left of the middle.
        slider.MinValue = 0.1f;
        slider.MaxValue = 2f;
        slider.Value = 1f;
        Reference(rect.SceneObject, slider);

        // The track is 480 wide, so an offset of 500 leaves a gap of 20; 22 is half the difference
        // between the heights 80 and 36.
        RectTransform labelRect = PlatformCheckScene.UINode(parent, "ScaleSliderText", new Vector2(0f, 1f), new Vector2(0f, 1f), position + new Vector2(500f, 22f), new Vector2(180f, 80f));
        GuiText label = labelRect.SceneObject.AddComponent<GuiText>();
        label.translate = false;
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        // A fixed starting text for the slider's starting value of 1; no code here updates it when
        // the slider moves.
        label.text = "+0%";
        Reference(labelRect.SceneObject, label);
    }

    /// <summary>A row of buttons laid out left to right, and its button template beside it (inactive).</summary>
    private static void Row(Transform parent, string content, string template, Vector2 position)
    {
        // The anchors span the parent's width and -80 shortens it, leaving 40 free on each side
        // with x at 40.
        RectTransform row = PlatformCheckScene.UINode(parent, content, new Vector2(0f, 1f), new Vector2(1f, 1f), position, new Vector2(-80f, 90f));
        row.Pivot = new Vector2(0f, 1f);
        HorizontalLayoutGroup layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        // The layout only positions the buttons and leaves their sizes alone: at 160 wide with a
        // spacing of 16, they start 176 apart.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        Reference(row.SceneObject, row);
        // The template is a child of the panel, not of the row, so the layout and any walk over
        // the row's children do not meet it. Its name doubles as its caption.
        ClickTrigger item = Button(parent, template, position, new Vector2(160f, 80f), template, s_item);
        item.SceneObject.SetActive(false);
        Reference(item.SceneObject, item.Transform);
    }

    /// <summary>
    /// Without an anchor the button hangs from the parent's top left corner. The returned trigger
    /// has no calls yet; the caller adds them.
    /// </summary>
    private static ClickTrigger Button(Transform parent, string name, Vector2 position, Vector2 size, string text, Color colour, Vector2? anchor = null)
    {
        Vector2 at = anchor ?? new Vector2(0f, 1f);
        RectTransform rect = PlatformCheckScene.UINode(parent, name, at, at, position, size);
        rect.SceneObject.AddComponent<Image>().Color = colour;
        ClickTrigger button = rect.SceneObject.AddComponent<ClickTrigger>();
        Text caption = Label(rect, "Text", text, 36, Color.White);
        caption.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Fills the whole parent with centred text that ignores the pointer, so a click on the words
    /// lands on the image behind them. Translation is turned off before the text is set.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string value, int fontSize, Color colour)
    {
        RectTransform rect = PlatformCheckScene.UINode(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        GuiText text = rect.SceneObject.AddComponent<GuiText>();
        text.translate = false;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.text = value;
        return text;
    }
}
