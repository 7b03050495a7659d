/*
 * Registers the app's entry scene with a package and builds its objects in code. AddTo supplies a
 * callback that makes the camera, the app entry, the facade and two script hosts, then the four
 * view canvases and the event system. The canvases stack by sorting order, 0 for the launcher up
 * to 30 for the debug console, and each carries a BaseView that names its script. Controls are
 * published through Reference under fixed names, so a renamed reference must be changed in the
 * view script too. The bar, console and frame-rate heights are shared, because the launcher leaves
 * room for panels that live on other canvases.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Content.Languages;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Ky.Content.Scenes;

/// <summary>
/// The entry scene "Entry": the app's entry component (with the entry's scene script), the host facade, the
/// scene manager and material start-up ctrls, and four views, each a canvas of its own laid out portrait at
/// the 1080 × 1920 reference: the launcher (a button per scene), the status bar, the progress bar and the
/// debug console with its frame-rate panel.
/// </summary>
public static class EntryScene
{
    public const string Name = "Entry";

    /// <summary>The entry scene's path as the shell names it (the package holds it lower-cased).</summary>
    public const string EntryPath = "ResDB/Scene/Entry/Entry.vexa";
    /// <summary>
    /// Must stay in step with the two paths around it: ScenePath is EntryPath lower-cased, and this
    /// is ScenePath with ".ab" added.
    /// </summary>
    public const string BundlePath = "resdb/scene/entry/entry.vexa.ab";
    public const string ScenePath = "resdb/scene/entry/entry.vexa";

    /// <summary>The layer views and widgets are moved to when they are culled.</summary>
    public const int CullLayer = 31;

    /// <summary>The launcher's buttons by the scene they open, with their English and Chinese labels, in its order.</summary>
    public static readonly (string Scene, string Label, bool Mode)[] Buttons =
    [
        ("PrintPreview", "Print preview  打印预览", true),
        ("ModPreview", "Model preview  模型预览", true),
        ("Pottery", "Pottery  陶艺", true),
        ("Knead", "Knead  捏捏", true),
        ("Doll", "Doll  玩偶", true),
        ("Science", "Science kits  科学套件", true),
        ("TestA", "Test A  测试 A", false),
        ("TestB", "Test B  测试 B", false),
        ("TestC", "Test C  测试 C", false),
    ];

    /// <summary>
    /// Used for the camera's clear colour, the launcher's backdrop and the progress track, so a
    /// change here shows in all three.
    /// </summary>
    public static readonly Color Background = new(0.1f, 0.12f, 0.16f);

    /// <summary>
    /// Heights in canvas units. MainView also uses them to keep its buttons between the status bar
    /// and the console, so changing one here moves the launcher's layout as well.
    /// </summary>
    private const float BarHeight = 96f;
    private const float ConsoleHeight = 330f;
    private const float FpsHeight = 48f;

    private static readonly Color s_panel = new(0.14f, 0.17f, 0.22f);
    /// <summary>
    /// Colours the launcher buttons whose Mode flag is true, and the fill of the progress bar;
    /// buttons with the flag false take the grey below.
    /// </summary>
    private static readonly Color s_mode = new(0.2f, 0.45f, 0.8f);
    private static readonly Color s_test = new(0.3f, 0.33f, 0.38f);
    private static readonly Color s_dim = new(0.62f, 0.66f, 0.72f);

    /// <summary>
    /// Only the bundle and the scene entry are made directly; the scene objects are created inside
    /// the callback, each time it is run.
    /// </summary>
    public static void AddTo(Package package) => package.AddBundle(BundlePath).AddScene(ScenePath, Name, _ =>
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = Background;
        var entryObject = new SceneObject("Entry");
        // The object is kept inactive while AppEntry is added and its fields are set, so that the
        // component becomes active with its mask, language path and script name in place.
        // Activating it earlier would let it start with default values.
        entryObject.SetActive(false);
        AppEntry entry = entryObject.AddComponent<AppEntry>();
        // The mask has one bit per layer, so layer 31 becomes the single top bit, not the number
        // 31.
        entry.uiCullLayerMask = new LayerMask(1 << CullLayer);
        entry.languagePath = LanguageContent.Root;
        entry.scriptName = nameof(SceneEntry);
        entryObject.SetActive(true);

        new SceneObject("Facade").AddComponent<FacadeLib>();
        Hosted<BaseCtrl>(new SceneObject("SceneManage"), nameof(SceneManageCtrl));
        Hosted<BaseCtrl>(new SceneObject("ModelMain"), nameof(ModelMainCtrl));

        MainView();
        SystemView();
        ProgressView();
        DebugView();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    });

    private static void MainView()
    {
        // Order 0 puts the launcher beneath the other three canvases, which use 10, 20 and 30.
        SceneObject canvas = ViewCanvas(nameof(EntryUIMainView), 0);
        Image back = Node(canvas.Transform, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        back.Color = Background;
        // The offsets count down from the canvas top, past the status bar: the title is at -(96 +
        // 60) = -156, and the subtitle at -276, which is the title's offset plus its height of
        // 120.
        Label(canvas.Transform, "Title", "3D Module  3D 模块", new Vector2(0f, -(BarHeight + 60f)), 120f, 76, Color.White);
        Label(canvas.Transform, "Subtitle", "Choose a mode  选择模式", new Vector2(0f, -(BarHeight + 180f)), 60f, 40, s_dim);

        // The button group fills the space between the titles and the console.
        RectTransform group = Node(canvas.Transform, EntryUIMainView.TestButtons, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // With full-stretch anchors the offsets are margins: 438 at the bottom (330 + 48 + 60),
        // 376 at the top (96 + 280) and 90 on each side. At 1080 × 1920 this leaves an area of 900
        // × 1106.
        group.OffsetMin = new Vector2(90f, ConsoleHeight + FpsHeight + 60f);
        group.OffsetMax = new Vector2(-90f, -(BarHeight + 280f));
        VerticalLayoutGroup layout = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 22f;
        // The group controls and expands both dimensions, so the buttons' own anchors and sizes
        // don't matter. Nine buttons with eight gaps of 22 share 1106 units, about 103 each;
        // another row in Buttons makes them all shorter.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        Reference(group.SceneObject, group, EntryUIMainView.TestButtons);

        foreach ((string scene, string label, bool mode) in Buttons)
        {
            RectTransform button = Node(group, "Btn" + scene, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            Image face = button.SceneObject.AddComponent<Image>();
            face.Color = mode ? s_mode : s_test;
            Button widget = button.SceneObject.AddComponent<Button>();
            widget.TargetGraphic = face;
            Text text = Fill(button, "Label").SceneObject.AddComponent<Text>();
            text.text = label;
            text.FontSize = 46;
            text.Alignment = TextAnchor.MiddleCenter;
            // The label covers the whole button, so it must let the pointer through to the face
            // image.
            text.RaycastTarget = false;
            // The reference name is the bare scene name while the object has a prefix: the object
            // "BtnPottery" is referenced as "Pottery".
            Reference(button.SceneObject, widget, scene);
        }
    }

    private static void SystemView()
    {
        SceneObject canvas = ViewCanvas(nameof(EntryUISystemView), 10);
        RectTransform bar = Node(canvas.Transform, "Bar", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, BarHeight));
        bar.SceneObject.AddComponent<Image>().Color = s_panel;

        // A tap on the bar asks the host again.
        ClickTrigger tap = bar.SceneObject.AddComponent<ClickTrigger>();
        // The entry pairs the canvas's BaseView with an id made from the method's name and an
        // empty parameter list, so OnUpdateSystemInfo has to remain parameterless for the id to
        // match.
        tap.onClick.trigger!.entryList.Add(new GuiTrigger.Entry { script = canvas.GetComponent<BaseView>(), uuid = NativeObject.MethodUuid(nameof(EntryUISystemView.OnUpdateSystemInfo), []) });

        Text time = Node(bar, "time", new Vector2(0f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        // Moves only the left edge in by 40; the text still ends at the middle of the bar, clear
        // of the indicators on the right.
        time.RectTransform!.OffsetMin = new Vector2(40f, 0f);
        time.FontSize = 40;
        time.Alignment = TextAnchor.MiddleLeft;
        time.RaycastTarget = false;
        Reference(time.SceneObject, time, "time");

        // Both indicators are 80 wide with their pivot on the right edge, so measured from the
        // bar's right end wifi covers 410 to 330 and mobile 310 to 230. The battery frame covers
        // 150 to 40.
        Levels(bar, "wifi", new Vector2(-330f, 0f));
        Levels(bar, "mobile", new Vector2(-230f, 0f));

        RectTransform frame = Node(bar, "BatteryFrame", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(110f, 48f));
        frame.Pivot = new Vector2(1f, 0.5f);
        frame.SceneObject.AddComponent<Image>().Color = s_dim;
        // A size of -10 on stretched anchors with a centred pivot leaves a border of 5 all round,
        // so the fill area is 100 × 38 inside the 110 × 48 frame.
        Image battery = Node(frame, "battery", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10f, -10f)).SceneObject.AddComponent<Image>();
        battery.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        battery.Color = new Color(0.35f, 0.8f, 0.45f);
        // Filled horizontally, the image shows its charge through FillAmount from 0 to 1 without
        // being resized; it starts empty.
        battery.Type = ImageType.Filled;
        battery.FillMethod = FillMethod.Horizontal;
        battery.FillAmount = 0f;
        battery.RaycastTarget = false;
        Reference(battery.SceneObject, battery, "battery");
    }

    /// <summary>A level indicator: one child per level (1 to 4), each drawing that many bars; the view lights exactly one.</summary>
    private static void Levels(RectTransform bar, string name, Vector2 position)
    {
        RectTransform levels = Node(bar, name, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), position, new Vector2(80f, 56f));
        levels.Pivot = new Vector2(1f, 0.5f);
        for (int level = 1; level <= 4; level++)
        {
            RectTransform child = Node(levels, "Lv" + level, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            child.Pivot = new Vector2(0.5f, 0.5f);
            for (int i = 0; i < 4; i++)
            {
                // Steps sit 20 apart and grow by 14: heights 14, 28, 42 and 56, the last as tall
                // as the indicator itself.
                RectTransform step = Node(child, "Bar" + (i + 1), Vector2.Zero, Vector2.Zero, new Vector2(i * 20f, 0f), new Vector2(14f, 14f + (i * 14f)));
                // For level 3 the first three steps are white and the fourth is at quarter
                // opacity, so the unlit steps remain visible.
                step.SceneObject.AddComponent<Image>().Color = i < level ? Color.White : new Color(1f, 1f, 1f, 0.25f);
            }

            // Every level starts hidden, so the indicator is blank until one child is activated.
            child.SceneObject.SetActive(false);
        }

        Reference(levels.SceneObject, levels, name);
    }

    private static void ProgressView()
    {
        SceneObject canvas = ViewCanvas(nameof(EntryUIProgressgView), 20);
        canvas.GetComponent<BaseView>()!.hideInStart = true;
        RectTransform panel = Node(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840f, 200f));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SceneObject.AddComponent<Image>().Color = s_panel;

        // The track stretches with the panel less 80, so it is 760 wide in the 840 panel, with its
        // centre 30 below the panel's.
        RectTransform track = Node(panel, "prog", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -30f), new Vector2(-80f, 36f));
        track.Pivot = new Vector2(0.5f, 0.5f);
        track.SceneObject.AddComponent<Image>().Color = Background;
        RectTransform fill = Fill(track, "Fill");
        fill.SceneObject.AddComponent<Image>().Color = s_mode;
        Slider slider = track.SceneObject.AddComponent<Slider>();
        // The slider sizes the fill rectangle from its value; being non-interactable, it only
        // displays progress and can't be dragged.
        slider.FillRect = fill;
        slider.Interactable = false;
        // Sets the starting value without raising the change event, and agrees with the "0%" text
        // below.
        slider.SetValueWithoutNotify(0f);
        Reference(track.SceneObject, slider, "prog");

        Text value = Label(panel, "progVal", "0%", new Vector2(0f, -20f), 70f, 44, Color.White);
        Reference(value.SceneObject, value, "progVal");
    }

    private static void DebugView()
    {
        SceneObject canvas = ViewCanvas(nameof(EntryUIDebugView), 30);

        // The frame-rate panel: one line along the bottom edge, under the console, so that it stays clear of a scene's controls.
        RectTransform fps = Node(canvas.Transform, "Fps", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, FpsHeight + 4f), new Vector2(-60f, FpsHeight));
        HorizontalLayoutGroup row = fps.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        Reference(fps.SceneObject, fps, "Fps");
        // Each name serves as both the object's name and its reference name. The row layout gives
        // the three texts equal shares of the width.
        foreach (string rate in (string[])["CurFPS", "MinFPS", "MaxFPS"])
        {
            Text text = Node(fps, rate, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
            text.FontSize = 30;
            text.Color = s_dim;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
            Reference(text.SceneObject, text, rate);
        }

        // The console: a scroll view over a column of lines copied from the template.
        RectTransform dbg = Node(canvas.Transform, "Dbg", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, ConsoleHeight + FpsHeight + 8f), new Vector2(-60f, ConsoleHeight));
        dbg.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.08f, 0.92f);
        // The negative size insets the viewport by 12 on each side, and the mask clips lines that
        // scroll beyond it.
        RectTransform viewport = Node(dbg, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, -24f));
        viewport.Pivot = new Vector2(0.5f, 0.5f);
        viewport.SceneObject.AddComponent<RectMask2D>();
        // Anchored to the viewport's top edge with no height of its own: the fitter below sets the
        // height from the lines' preferred heights, which gives the scroll view its range.
        RectTransform content = Node(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        VerticalLayoutGroup column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Lines keep their preferred height; expanding them would spread a few lines over any
        // spare space.
        column.ChildForceExpandHeight = false;
        column.Spacing = 4f;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        ScrollRect scroll = dbg.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Clamped;
        Reference(dbg.SceneObject, scroll, "Dbg");

        // The console starts closed, so that it covers no scene; Insert (or an upward swipe) opens it.
        dbg.SceneObject.SetActive(false);

        Text item = Node(content, "DbgItem", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        item.FontSize = 26;
        item.Alignment = TextAnchor.UpperLeft;
        item.HorizontalOverflow = HorizontalWrapMode.Wrap;
        item.RaycastTarget = false;
        // The template stays inactive, so it is neither drawn nor given a place in the column.
        item.SceneObject.SetActive(false);
        Reference(item.SceneObject, item, "DbgItem");
    }

    /// <summary>A root canvas hosting the view script <paramref name="script"/>, drawn in <paramref name="order"/>.</summary>
    private static SceneObject ViewCanvas(string script, int order)
    {
        var o = new SceneObject(script) { Layer = Layers.UI };
        // Inactive until the script name is set, so that BaseView doesn't become active without
        // knowing which script to host. The canvas is returned active, and callers add their
        // controls to it afterwards.
        o.SetActive(false);
        o.AddComponent<Canvas>().SortingOrder = order;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        o.AddComponent<BaseView>().scriptName = script;
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Adds a script host of type T using the same order as ViewCanvas: switch off, add and name
    /// the script, switch on.
    /// </summary>
    private static void Hosted<T>(SceneObject o, string script)
        where T : MonoScript
    {
        o.SetActive(false);
        o.AddComponent<T>().scriptName = script;
        o.SetActive(true);
    }

    /// <summary>
    /// Publishes a component under a name of the caller's choice, which may differ from the
    /// object's own name.
    /// </summary>
    private static void Reference(SceneObject on, Component component, string name)
    {
        ScriptComponentReference reference = on.AddComponent<ScriptComponentReference>();
        reference.referenceName = name;
        reference.component = component;
    }

    private static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        PlatformCheckScene.UINode(parent, name, anchorMin, anchorMax, position, size);

    /// <summary>
    /// Covers the whole parent: the anchors span it and both position and size are zero, so it
    /// follows the parent when that is resized.
    /// </summary>
    private static RectTransform Fill(Transform parent, string name)
    {
        RectTransform rect = Node(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return rect;
    }

    /// <summary>
    /// A centred line along the parent's top edge, 80 narrower than the parent: 1000 wide on a 1080
    /// canvas, 760 in the progress panel. A negative y in position moves it down.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, Vector2 position, float height, int fontSize, Color colour)
    {
        Text text = Node(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), position, new Vector2(-80f, height)).SceneObject.AddComponent<Text>();
        text.text = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
