/*
 * Registers a demonstration scene in a package and builds its object tree when the scene is
 * loaded. AddTo stores the font and the picture in a bundle, then adds the scene with a callback
 * that hands those same two objects to Build. Build makes the camera, the event system and the
 * canvas, then calls one helper for each kind of widget. The helpers rest on Label and Node, which
 * create, parent and place the objects, so a change in either moves through the whole panel.
 */
using System.Numerics;
using Ky.Client.Framework;
using Ky.Content.Languages;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Content.Scenes;

/// <summary>
/// The scene "Widgets", a panel of the framework widgets to look at: a title, buttons enabled and disabled
/// with gradients and outlined labels (Latin and CJK), a toggle, a slider with plus and minus buttons, an
/// input field and its disabled twin, a picture and a text cut to a width. Every text is a translated
/// <see cref="GuiText"/> authored with the "main" font, so a language load changes texts and fonts.
/// </summary>
public static class WidgetPanel
{
    public const string Name = "Widgets";
    public const string BundlePath = "resdb/scene/widgets/widgets.vexa.ab";
    public const string ScenePath = "resdb/scene/widgets/widgets.vexa";
    /// <summary>
    /// Asset names are appended directly to this prefix, so it has to keep its trailing slash.
    /// </summary>
    private const string Folder = "resdb/scene/widgets/";

    private static readonly Color s_panel = new(0.13f, 0.16f, 0.24f);
    /// <summary>
    /// The input's dark text, set in Input, relies on this colour staying light.
    /// </summary>
    private static readonly Color s_field = new(0.92f, 0.93f, 0.96f);

    /// <summary>
    /// Throws on a null package before anything is added. The font and picture enter the bundle
    /// ahead of the scene, and the callback captures them, so the built widgets refer to the
    /// bundle's own assets.
    /// </summary>
    public static void AddTo(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        PackageBundle bundle = package.AddBundle(BundlePath);
        Font font = LanguageContent.SystemFont();
        // The name is set before AddFont because it also forms the asset path on the next line.
        font.Name = LanguageContent.FontName(LanguageContent.English);
        bundle.AddFont(Folder + font.Name + ".ttc", font);
        Texture2D picture = bundle.AddTexture(Folder + "picture.png", Picture());
        bundle.AddScene(ScenePath, Name, _ => Build(font, picture));
    }

    private static void Build(Font font, Texture2D picture)
    {
        var cameraObject = new SceneObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.1f);
        // Pointer input reaches the widgets through this object together with the canvas's
        // GraphicRaycaster; without either one the buttons, slider and inputs would only be drawn.
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new SceneObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        canvasObject.AddComponent<GraphicRaycaster>();
        RectTransform panel = Node(canvasObject.Transform, "Panel", Vector2.Zero, new Vector2(1000f, 1840f));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // With the anchors on the parent's corners, SizeDelta is added to the parent's size: at
        // the reference resolution 1080 - 80 = 1000 and 1920 - 80 = 1840. It replaces the size
        // given to Node, and the margin now holds at other canvas sizes too.
        panel.SizeDelta = new Vector2(-80f, -80f);
        panel.SceneObject.AddComponent<Image>().Color = s_panel;

        Label(panel, "Title", new Vector2(0f, 800f), new Vector2(900f, 120f), "<<widgets_title>>", font, 84);

        // Two columns at x -240 and 240 with buttons 420 wide leave a gap of 480 - 420 = 60.
        Button(panel, "ButtonNormal", new Vector2(-240f, 600f), "<<widgets_button_normal>>", font, interactable: true);
        Button(panel, "ButtonDisabled", new Vector2(240f, 600f), "<<widgets_button_disabled>>", font, interactable: false);
        Button(panel, "ButtonConfirm", new Vector2(-240f, 420f), "<<common_confirm>>", font, interactable: true);
        Button(panel, "ButtonCancel", new Vector2(240f, 420f), "<<common_cancel>>", font, interactable: false);

        Toggle(panel, font);
        Slider(panel, font);
        Input(panel, "Input", new Vector2(0f, -220f), "Vase", font, interactable: true);
        Input(panel, "InputDisabled", new Vector2(0f, -370f), "Vase", font, interactable: false);

        RectTransform pictureRect = Node(panel, "Picture", new Vector2(-300f, -600f), new Vector2(240f, 240f));
        pictureRect.SceneObject.AddComponent<GuiImage>().Sprite = Sprite.Create(picture);
        GuiText caption = Label(panel, "Caption", new Vector2(160f, -560f), new Vector2(560f, 80f), "<<preview_title>>", font, 52);
        caption.Alignment = TextAnchor.MiddleLeft;
        GuiText cut = Label(panel, "Cut", new Vector2(160f, -650f), new Vector2(560f, 80f), "<<preview_out_of_plate>>", font, 40);
        cut.Alignment = TextAnchor.MiddleLeft;
        // The limit is set on this text alone; the caption above has a box of the same size and no
        // limit, so the two can be compared.
        cut.maxLength = 24;
    }

    private static void Button(Transform parent, string name, Vector2 position, string text, Font font, bool interactable)
    {
        RectTransform rect = Node(parent, name, position, new Vector2(420f, 140f));
        rect.SceneObject.AddComponent<Image>();
        GuiEffGradient gradient = rect.SceneObject.AddComponent<GuiEffGradient>();
        gradient.colorTop = new Color(0.45f, 0.75f, 1f);
        gradient.colorBot = new Color(0.1f, 0.3f, 0.75f);
        GuiButton button = rect.SceneObject.AddComponent<GuiButton>();
        button.Interactable = interactable;
        GuiText label = Label(rect, "Text", Vector2.Zero, new Vector2(400f, 120f), text, font, 56);
        GuiEffGradient labelGradient = label.SceneObject.AddComponent<GuiEffGradient>();
        labelGradient.colorTop = new Color(1f, 1f, 1f);
        labelGradient.colorBot = new Color(1f, 0.85f, 0.35f);
        GuiEffOutline outline = label.SceneObject.AddComponent<GuiEffOutline>();
        outline.color = new Color(0.05f, 0.08f, 0.2f);
        outline.width = 3f;
    }

    /// <summary>
    /// The label is a sibling of the toggle box, not its child, so moving one means moving the
    /// other: both sit at y 220.
    /// </summary>
    private static void Toggle(Transform parent, Font font)
    {
        RectTransform rect = Node(parent, "Toggle", new Vector2(-360f, 220f), new Vector2(90f, 90f));
        rect.SceneObject.AddComponent<Image>().Color = s_field;
        RectTransform check = Node(rect, "Checkmark", Vector2.Zero, new Vector2(56f, 56f));
        Image mark = check.SceneObject.AddComponent<Image>();
        mark.Color = new Color(0.2f, 0.75f, 0.35f);
        GuiToggle toggle = rect.SceneObject.AddComponent<GuiToggle>();
        toggle.Graphic = mark;
        // The mark is assigned before the state, so the starting state has its graphic, and no
        // change event is raised while the scene is being built.
        toggle.SetIsOnWithoutNotify(true);
        GuiText label = Label(parent, "ToggleLabel", new Vector2(60f, 220f), new Vector2(700f, 90f), "<<model_show_grid>>", font, 52);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Builds the track first, then the fill and handle inside stretched areas, and last the slider
    /// component that moves them.
    /// </summary>
    private static void Slider(Transform parent, Font font)
    {
        GuiText label = Label(parent, "SliderLabel", new Vector2(0f, 100f), new Vector2(900f, 70f), "<<model_scale>>", font, 48);
        label.Alignment = TextAnchor.MiddleLeft;
        RectTransform rect = Node(parent, "Slider", new Vector2(0f, 10f), new Vector2(560f, 36f));
        rect.SceneObject.AddComponent<Image>().Color = new Color(0.35f, 0.38f, 0.48f);
        RectTransform fillArea = Node(rect, "Fill Area", Vector2.Zero, Vector2.Zero);
        Stretch(fillArea);
        RectTransform fill = Node(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        Stretch(fill);
        fill.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.65f, 1f);
        RectTransform slideArea = Node(rect, "Handle Slide Area", Vector2.Zero, Vector2.Zero);
        Stretch(slideArea);
        RectTransform handle = Node(slideArea, "Handle", Vector2.Zero, new Vector2(44f, 0f));
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = new Vector2(0f, 1f);
        // The anchors span the full height at the left edge, so the width is a fixed 44 and the
        // height is the track's 36 + 24 = 60, which makes the handle stand out above and below the
        // track.
        handle.SizeDelta = new Vector2(44f, 24f);
        handle.SceneObject.AddComponent<Image>();
        GuiSlider slider = rect.SceneObject.AddComponent<GuiSlider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 10f;
        // The maximum is raised first because a slider clamps its value to its range. With a
        // minimum of zero, 6 of 10 fills 60% of the track.
        slider.Value = 6f;
        // The step buttons are siblings of the track, and the slider knows them only through these
        // two references.
        slider.addButtonComponent = StepButton(parent, "Add", new Vector2(370f, 10f), "+", font);
        slider.subButtonComponent = StepButton(parent, "Sub", new Vector2(-370f, 10f), "-", font);
    }

    private static GuiButton StepButton(Transform parent, string name, Vector2 position, string text, Font font)
    {
        RectTransform rect = Node(parent, name, position, new Vector2(90f, 90f));
        rect.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.5f, 0.9f);
        GuiButton button = rect.SceneObject.AddComponent<GuiButton>();
        Label(rect, "Text", Vector2.Zero, new Vector2(90f, 90f), text, font, 60);
        return button;
    }

    /// <summary>
    /// The text is used only when the field is interactable; the disabled twin is passed "Vase" too
    /// but shows "N/A" through disableText instead.
    /// </summary>
    private static void Input(Transform parent, string name, Vector2 position, string text, Font font, bool interactable)
    {
        RectTransform rect = Node(parent, name, position, new Vector2(800f, 110f));
        rect.SceneObject.AddComponent<Image>().Color = s_field;
        GuiText label = Label(rect, "Text", Vector2.Zero, new Vector2(760f, 100f), string.Empty, font, 50);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = new Color(0.1f, 0.1f, 0.15f);
        // This label shows what the user types, which must not be looked up as a translation key;
        // the hint below keeps translation on.
        label.translate = false;
        GuiText hint = Label(rect, "Placeholder", Vector2.Zero, new Vector2(760f, 100f), "<<model_name_hint>>", font, 50);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Color = new Color(0.5f, 0.5f, 0.55f);
        GuiInput input = rect.SceneObject.AddComponent<GuiInput>();
        input.TextComponent = label;
        input.Placeholder = hint;
        // Both text parts are assigned before this call, so the input has somewhere to show its
        // content or its hint.
        input.SetTextWithoutNotify(interactable ? text : string.Empty);
        input.disableText = interactable ? null : "N/A";
        input.Interactable = interactable;
    }

    /// <summary>
    /// Centres the text by default; callers that want another alignment or colour change the
    /// returned component.
    /// </summary>
    private static GuiText Label(Transform parent, string name, Vector2 position, Vector2 size, string text, Font font, int fontSize)
    {
        GuiText label = Node(parent, name, position, size).SceneObject.AddComponent<GuiText>();
        label.Font = font;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        // Keeps the text from taking the pointer hit meant for the control under it.
        label.RaycastTarget = false;
        label.text = text;
        return label;
    }

    private static RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = 5 };
        RectTransform rect = o.AddComponent<RectTransform>();
        // Parenting without keeping the world position leaves the local values alone, and the
        // position and size that follow are then read relative to this parent.
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Makes a rect fill its parent exactly. The anchored position is not reset, so callers create
    /// the node at zero; any other position would shift the filled area.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    // A small warm-to-cool picture with a white diagonal, so its orientation shows.
    private static Texture2D Picture()
    {
        var texture = new Texture2D(32, 32) { Name = "Picture" };
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Red runs from 80 to 80 + 31 * 5 = 235 and green stays at 90, while blue runs
                // from 100 to 100 + 31 * 4 = 224. Both fit a byte at this size, but in a larger
                // picture red would wrap from x = 36 and blue from y = 39.
                texture.SetPixel32(x, y, x == y ? new Color32(255, 255, 255) : new Color32((byte)(80 + x * 5), 90, (byte)(100 + y * 4)));
            }
        }

        return texture;
    }
}
