/*
 * Supplies what the knead mode loads: a JSON configuration, a bundle per body part, icon pictures
 * and the scene itself. AddTo writes the configuration and runs AddPartBundle over the part table,
 * AddFiles writes the icons as loose files, and BuildScene creates the view's object tree in the
 * current scene. The configuration and the bundles meet only through PartPath and the part names,
 * which ConfigText spells out by hand, so a renamed part must be changed in both places. In the
 * scene, the order in which children are created matters, because objects are found by child
 * index.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Knead;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Content.Figures;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Ky.Content.Scenes.SceneParts;

namespace Ky.Content.Knead;

/// <summary>
/// The knead mode's content: its configuration (a girl and a boy, each with a body of three poses, a head, a
/// hair and two clothes items, one of them of two meshes), a template bundle per part (the test figure's
/// skeleton as child 0, the skin as child 1; the bodies carry the animator with the poses "take1" to
/// "take3" and six blend shapes), an icon per clothes item and pose, and the "Knead" scene with the view
/// <see cref="KneadMainView"/> and every reference it binds.
/// </summary>
public static class KneadContent
{
    /// <summary>The configuration resource as the launcher names it.</summary>
    public const string ConfigPath = EntryUIMainView.KneadConfigPath;

    /// <summary>
    /// Prefix of the part bundles and icons, ending in a slash because names are appended to it
    /// directly.
    /// </summary>
    public const string Root = "resdb/scene/knead/";

    public static readonly Color Background = new(0.86f, 0.84f, 0.88f);

    /// <summary>
    /// Slightly see-through, so the figure behind still shows faintly under the tool row and the
    /// tab panel.
    /// </summary>
    private static readonly Color s_panel = new(1f, 1f, 1f, 0.94f);
    private static readonly Color s_pink = new(0.93f, 0.45f, 0.55f);
    private static readonly Color s_ink = new(0.25f, 0.25f, 0.3f);

    /// <summary>
    /// In the same order as tab0 to tab3 below: two slider tabs, then clothes, then poses.
    /// </summary>
    private static readonly string[] s_tools = ["体型 Body", "比例 Build", "服装 Clothes", "动作 Pose"];
    /// <summary>
    /// Five names for each of the two slider tabs, read as t * 5 + k, so the array must hold ten.
    /// The second tab's rows are all labelled "-".
    /// </summary>
    private static readonly string[] s_sliders = ["厚度 Depth", "大小 Size", "肚子 Belly", "头 Head", "手臂 Arms", "-", "-", "-", "-", "-"];

    /// <summary>One part: its file name under "parts/", its mesh and colour.</summary>
    private sealed record Part(string Name, Func<Mesh> Mesh, Color Colour, bool Body = false);

    /// <summary>
    /// The meshes are given as functions, so none is built until its bundle is added. Path lists
    /// and bundles both come from this table, and a new row reaches them by itself, but it is worn
    /// only once ConfigText names it.
    /// </summary>
    private static readonly Part[] s_parts =
    [
        new("girl_body", () => KneadMeshes.Body(), new Color(0.98f, 0.8f, 0.7f), Body: true),
        new("girl_head", KneadMeshes.Eyes, new Color(0.15f, 0.12f, 0.12f)),
        new("girl_hair", () => KneadMeshes.Hair(long_: true), new Color(0.45f, 0.25f, 0.15f)),
        new("girl_top", () => KneadMeshes.Shirt(1.05f, 1.95f), new Color(0.95f, 0.6f, 0.7f)),
        new("girl_skirt", KneadMeshes.Skirt, new Color(0.85f, 0.35f, 0.5f)),
        new("girl_overall", () => KneadMeshes.Shirt(0.25f, 1.6f), new Color(0.35f, 0.55f, 0.85f)),
        new("boy_body", () => KneadMeshes.Body(), new Color(0.9f, 0.72f, 0.58f), Body: true),
        new("boy_head", KneadMeshes.Eyes, new Color(0.12f, 0.12f, 0.15f)),
        new("boy_hair", () => KneadMeshes.Hair(long_: false), new Color(0.15f, 0.12f, 0.1f)),
        new("boy_shirt", () => KneadMeshes.Shirt(0.25f, 1.95f), new Color(0.3f, 0.65f, 0.45f)),
        new("boy_jacket", () => KneadMeshes.Shirt(0.6f, 1.98f), new Color(0.3f, 0.35f, 0.5f)),
    ];

    /// <summary>
    /// The colours of girl_top, girl_overall, boy_shirt and boy_jacket, repeated from the table
    /// above so that an icon matches its garment. The skirt has none, as it shares an item with the
    /// top.
    /// </summary>
    private static readonly Color[] s_clothIcons = [new(0.95f, 0.6f, 0.7f), new(0.35f, 0.55f, 0.85f), new(0.3f, 0.65f, 0.45f), new(0.3f, 0.35f, 0.5f)];

    /// <summary>The parts' templates, one a bundle.</summary>
    public static IReadOnlyList<string> TemplatePaths => [.. s_parts.Select(p => p.Name + ".prefab")];

    /// <summary>The configuration's bundle and the parts' bundles.</summary>
    public static IReadOnlyList<string> BundlePaths => [ConfigPath.ToLowerInvariant(), .. s_parts.Select(p => PartPath(p.Name))];

    /// <summary>
    /// Serves both as the bundle's name and as the path in the configuration: "girl_top" gives
    /// "resdb/scene/knead/parts/girl_top.prefab".
    /// </summary>
    public static string PartPath(string name) => Root + "parts/" + name + ".prefab";

    public static void AddTo(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        package.AddBundle(ConfigPath.ToLowerInvariant()).AddText("knead.json", ConfigText());
        foreach (Part part in s_parts)
        {
            AddPartBundle(package, part);
        }
    }

    /// <summary>The icons as plain package files.</summary>
    public static void AddFiles(IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        // The index becomes part of the file name, and ConfigText refers to cloth0 to cloth3 by
        // that name, so reordering the colours would swap the icons.
        for (int i = 0; i < s_clothIcons.Length; i++)
        {
            files[Root + "icons/cloth" + i + ".png"] = KneadMeshes.Icon(s_clothIcons[i], -1);
        }

        // Poses count from 1, in step with the icon names, the clips and the usableAni numbers.
        for (int pose = 1; pose <= 3; pose++)
        {
            files[Root + "icons/pose" + pose + ".png"] = KneadMeshes.Icon(new Color(0.55f, 0.55f, 0.65f), pose);
        }
    }

    /// <summary>The configuration text: each sex's body, head, hair and two clothes items, and a hidden item.</summary>
    public static string ConfigText()
    {
        // Relative to Root, which Body puts in front of each icon.
        string[] poses = ["icons/pose1.png", "icons/pose2.png", "icons/pose3.png"];
        // In each body's icon list the two clothes icons come first, in the order of that sex's
        // clothes items, followed by the three poses. For the girl, cloth0 goes with item 4 and
        // cloth1 with item 5.
        var items = new JsonArray
        {
            Body(1, true, "girl_body", ["icons/cloth0.png", "icons/cloth1.png", .. poses]),
            Item(2, true, "headRes", ["girl_head"]),
            Item(3, true, "hairRes", ["girl_hair"]),
            Item(4, true, "clothRes", ["girl_top", "girl_skirt"]),
            Item(5, true, "clothRes", ["girl_overall"]),
            Body(11, false, "boy_body", ["icons/cloth2.png", "icons/cloth3.png", .. poses]),
            Item(12, false, "headRes", ["boy_head"]),
            Item(13, false, "hairRes", ["boy_hair"]),
            Item(14, false, "clothRes", ["boy_shirt"]),
            Item(15, false, "clothRes", ["boy_jacket"]),
        };
        // Points at the girl's top again, so the hidden item needs no bundle of its own; only its
        // id and the hideRes flag set it apart.
        JsonObject hidden = Item(99, true, "clothRes", ["girl_top"]);
        hidden["hideRes"] = true;
        items.Add(hidden);
        return new JsonObject { ["itemList"] = items }.ToJsonString();
    }

    private static JsonObject Body(int uuid, bool girl, string part, string[] icons)
    {
        JsonObject item = Item(uuid, girl, "bodyRes", [part]);
        // The numbers of the states "take1" to "take3" that AddPartBundle gives the body's
        // animator.
        item["usableAni"] = new JsonArray(1, 2, 3);
        // From the test skeleton's Root bone, child 0 taken three times leads to Spine, Chest and
        // Neck. Neck is reached because it is placed under Chest before the arms, so the order of
        // the skeleton table matters.
        item["boneNeck"] = new JsonArray(0, 0, 0);
        item["icon"] = new JsonArray([.. icons.Select(i => (JsonNode)(Root + i))]);
        return item;
    }

    // An item whose field names its parts (one path for a body, head or hair, a list for clothes); the print parts are the same.
    private static JsonObject Item(int uuid, bool girl, string field, string[] parts)
    {
        var item = new JsonObject { ["uuid"] = uuid, ["isGirl"] = girl };
        // Clothes get an array even for a single part, while the other fields get a plain string
        // made from the first part, so parts must not be empty.
        item[field] = field == "clothRes" ? new JsonArray([.. parts.Select(p => (JsonNode)PartPath(p))]) : PartPath(parts[0]);
        // Builds its nodes afresh, because a JsonNode can have only one parent and adding those of
        // the field above would throw.
        item["printResID"] = new JsonArray([.. parts.Select(p => (JsonNode)PartPath(p))]);
        return item;
    }

    /// <summary>
    /// Builds one part's objects first, then reserves their paths, then adds them. The same mesh,
    /// material, clips and controller instances are used by the template and by the bundle entries.
    /// </summary>
    private static void AddPartBundle(Package package, Part part)
    {
        PackageBundle bundle = package.AddBundle(PartPath(part.Name));
        Mesh mesh = part.Mesh();
        var material = new Material(BuiltinShaders.Lit) { Name = part.Name, Color = part.Colour };
        SceneObject root = TestFigure.Part(part.Name, mesh, material, template: true);
        string folder = "parts/" + part.Name + "/";
        // Stays null for parts that are not bodies, and the later steps test it to skip the
        // animation assets.
        AnimatorController? controller = null;
        AnimationClip[] clips = [];
        if (part.Body)
        {
            clips = [KneadMeshes.Pose(1), KneadMeshes.Pose(2), KneadMeshes.Pose(3)];
            controller = new AnimatorController();
            AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
            for (int i = 0; i < clips.Length; i++)
            {
                layer.AddState("take" + (i + 1), clips[i]);
            }

            // The animator must be on the root before the template is added below, as the bodies
            // are expected to carry their poses with them.
            root.AddComponent<Animator>().Controller = controller;
        }

        // The template goes first: a template path loads the bundle's first asset.
        bundle.Reserve(mesh, folder + "skin.mesh");
        // Each path reserved here is written again in the matching Add call below, so the two
        // strings must stay equal.
        bundle.Reserve(material, folder + "skin.mat");
        if (controller is not null)
        {
            bundle.Reserve(controller, folder + "poses.controller");
            for (int i = 0; i < clips.Length; i++)
            {
                bundle.Reserve(clips[i], folder + "take" + (i + 1) + ".clip");
            }
        }

        // Comes before the other Add calls so that the template is the bundle's first asset. Its
        // name has no folder and equals the entry in TemplatePaths.
        bundle.AddTemplate(part.Name + ".prefab", root);
        bundle.AddMesh(folder + "skin.mesh", mesh);
        bundle.AddMaterial(folder + "skin.mat", material);
        if (controller is not null)
        {
            for (int i = 0; i < clips.Length; i++)
            {
                bundle.AddClip(folder + "take" + (i + 1) + ".clip", clips[i]);
            }

            bundle.AddController(folder + "poses.controller", controller);
        }
    }

    /// <summary>
    /// The scene: the view object with the canvas as child 0 (tool row, tab panel, back, save, the two sex
    /// buttons) and the studio as child 1 (display camera, figure stage holding the part root, icon camera, light).
    /// </summary>
    public static void BuildScene()
    {
        var root = new SceneObject(nameof(KneadMainView));
        // The tree is built with its root switched off and switched on at the end, so nothing
        // under it is active while references are still missing.
        root.SetActive(false);
        BaseView view = root.AddComponent<BaseView>();
        // The view is chosen by its name as text; nameof keeps that text right when the class is
        // renamed.
        view.scriptName = nameof(KneadMainView);

        // Made before the studio, so that the canvas is child 0 and the studio child 1.
        Transform canvas = ViewCanvas(root);

        // 0: the tool row along the bottom.
        RectTransform tools = Node(canvas, "toolTable", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 260f));
        // With the anchors on the bottom edge, a pivot at the bottom middle makes the row stand on
        // that edge and reach 260 upwards.
        tools.Pivot = new Vector2(0.5f, 0f);
        tools.SceneObject.AddComponent<Image>().Color = s_panel;
        Reference(tools.SceneObject, tools);
        for (int i = 0; i < s_tools.Length; i++)
        {
            // The offsets are 30, 292.5, 555 and 817.5; a step of 262.5 against a width of 232
            // leaves gaps of 30.5.
            RectTransform button = Node(tools, "toolBtn" + i, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f + (i * 262.5f), -80f), new Vector2(232f, 160f));
            Reference(button.SceneObject, LabelButton(button, s_tools[i], s_pink, Color.White, 36));
        }

        // 1: the tab panel: two slider tabs, the clothes and the pose lists, and the close button.
        RectTransform under = Node(canvas, "underTable", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 640f));
        under.Pivot = new Vector2(0.5f, 0f);
        under.SceneObject.AddComponent<Image>().Color = s_panel;
        Reference(under.SceneObject, under);
        for (int t = 0; t < 2; t++)
        {
            RectTransform tab = Tab(under, "tab" + t, 640f);
            for (int k = 0; k < 5; k++)
            {
                // Tab 1, row 2 takes name 1 * 5 + 2 = 7.
                SliderRow(tab, k, s_sliders[(t * 5) + k]);
            }
        }

        GuiList clothes = List(Tab(under, "tab2", 420f), "clothBtnList");
        Reference(clothes.SceneObject, clothes);
        GuiList poses = List(Tab(under, "tab3", 420f), "btnList");
        Reference(poses.SceneObject, poses);
        RectTransform close = Node(under, "closeTabBtn", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(150f, 80f));
        Reference(close.SceneObject, LabelButton(close, "完成 Done", s_pink, Color.White, 30));
        // The panel starts hidden, and Tab leaves each tab off as well, so showing one takes
        // switching on both the panel and that tab.
        under.SceneObject.SetActive(false);

        // 2 and 3: back and save (the view finds the save label as child 0 of child 3).
        RectTransform back = Node(canvas, "backBtn", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -90f), new Vector2(220f, 100f));
        Reference(back.SceneObject, LabelButton(back, "‹ 返回 Back", s_pink, Color.White, 38));
        RectTransform save = Node(canvas, "saveBtn", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -90f), new Vector2(220f, 100f));
        Reference(save.SceneObject, LabelButton(save, "保存 Save", s_pink, Color.White, 38));

        // 4 and 5: the sex buttons; the one of the sex shown is on, and a click switches.
        RectTransform girl = Node(canvas, "sexBtnGirl", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(320f, 100f));
        LabelButton(girl, "女孩 Girl ⇄", new Color(0.95f, 0.55f, 0.65f), Color.White, 38);
        // References the button's rectangle and not the button that LabelButton returns, unlike
        // back and save. The boy's button does the same.
        Reference(girl.SceneObject, girl);
        RectTransform boy = Node(canvas, "sexBtnBoy", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(320f, 100f));
        LabelButton(boy, "男孩 Boy ⇄", new Color(0.4f, 0.6f, 0.9f), Color.White, 38);
        Reference(boy.SceneObject, boy);
        // Both sex buttons have the same place and size, so only one may be on at a time; the
        // girl's is shown first.
        boy.SceneObject.SetActive(false);

        BuildStudio(root);
        root.SetActive(true);
        // A separate object outside the view's root; the buttons, sliders and lists get their
        // pointer input through it.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    // The display camera (child 0) looks at the stage (child 1), which holds the part root; the icon camera (child 2) waits off.
    private static void BuildStudio(SceneObject root)
    {
        SceneObject studio = Child(root, "Studio");
        SceneObject cameraObject = Child(studio, "rtCam");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.9f, -7.5f);
        // Turned after it is placed, since the direction is worked out from the current position.
        // The camera looks down slightly, by 0.3 over a distance of 7.5, or about 2 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.FieldOfView = 40f;
        Reference(cameraObject, camera);

        SceneObject stage = Child(studio, "Stage");
        // Lowers the figure to centre it: one as tall as the test figure, from 0 to 2.8, then
        // reaches from -0.8 to 2.0, with its middle at 0.6, the height both cameras aim at.
        stage.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        // Left empty here; it is referenced as the parent for the figure's parts.
        SceneObject meshRoot = Child(stage, "meshRoot");
        Reference(meshRoot, meshRoot.Transform);

        SceneObject snapObject = Child(studio, "snapCam");
        snapObject.Transform.LocalPosition = new Vector3(0f, 0.9f, -7.5f);
        snapObject.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        Camera snap = snapObject.AddComponent<Camera>();
        // Zero alpha leaves the area around the figure transparent in the icons.
        snap.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        // Stands where the display camera does, but its narrower angle, 30 against 40 degrees,
        // makes the figure fill more of the picture.
        snap.FieldOfView = 30f;
        Reference(snapObject, snap);
        // Off, so that it does not render along with the display camera until it is needed.
        snapObject.SetActive(false);

        SceneObject light = Child(studio, "Light");
        light.Transform.EulerAngles = new Vector3(35f, 25f, 0f);
        light.AddComponent<Light>().Intensity = 1.1f;

        SceneObject ctrlObject = Child(studio, "cameraCtrl");
        CameraCtrl ctrl = ctrlObject.AddComponent<CameraCtrl>();
        ctrl.camera = camera;
        // The controller is given the stage and not meshRoot, so it acts on the parent of the
        // parts, whichever parts are worn.
        ctrl.showObj = stage.Transform;
        Reference(ctrlObject, ctrl);
    }

    private static RectTransform Tab(RectTransform under, string name, float height)
    {
        RectTransform tab = Node(under, name, new Vector2(0f, 0f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(0f, height));
        // Replaces the point anchors passed to Node with ones that span the panel's bottom edge.
        // SizeDelta is relative to the anchors and so is set after them: a width of 0 now means as
        // wide as the panel.
        tab.AnchorMin = Vector2.Zero;
        tab.AnchorMax = new Vector2(1f, 0f);
        tab.Pivot = new Vector2(0.5f, 0f);
        tab.SizeDelta = new Vector2(0f, height);
        tab.SceneObject.SetActive(false);
        return tab;
    }

    // A row of a label and a slider from 0 to 1 at its middle.
    private static void SliderRow(RectTransform tab, int k, string name)
    {
        // Rows are 90 high and 100 apart, which leaves gaps of 10; the fifth has its offset at
        // -510, inside the tab's 640.
        RectTransform row = Node(tab, "row" + k, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -110f - (k * 100f)), new Vector2(0f, 90f));
        Label(row, "Label", name, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(260f, 80f), 34, s_ink, TextAnchor.MiddleLeft);
        RectTransform bar = Node(row, "Slider", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(680f, 26f));
        // Makes x = 320 the bar's left edge, so it runs from 320 to 1000, clear of the label.
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.82f, 0.86f);
        RectTransform fillArea = Node(bar, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RectTransform fill = Node(fillArea, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>().Color = s_pink;
        RectTransform slideArea = Node(bar, "Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Stretched over the bar's height with 40 added, so the handle is 26 + 40 = 66 high and 56
        // wide and stands out above and below the bar.
        RectTransform handle = Node(slideArea, "Handle", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(56f, 40f));
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SceneObject.AddComponent<Image>().Color = s_ink;
        GuiSlider slider = bar.SceneObject.AddComponent<GuiSlider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The range is set before the value, because a slider clamps its value to the range it has
        // at that moment.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0.5f;
    }

    // A horizontal list: View (scroll) / Viewport / Content, and its item template (icon at child 0, mark at child 1) kept off.
    private static GuiList List(RectTransform tab, string name)
    {
        RectTransform listRect = Node(tab, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -110f), new Vector2(0f, 280f));
        // Insets the list by 30 on each side; the vertical offsets are passed back unchanged, so
        // its height and place stay as Node set them.
        listRect.OffsetMin = new Vector2(30f, listRect.OffsetMin.Y);
        listRect.OffsetMax = new Vector2(-30f, listRect.OffsetMax.Y);
        GuiList list = listRect.SceneObject.AddComponent<GuiList>();
        RectTransform viewRect = Node(listRect, "View", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ScrollRect scroll = viewRect.SceneObject.AddComponent<ScrollRect>();
        viewRect.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.04f);
        RectTransform viewport = Node(viewRect, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Clips the items that scroll beyond the list's edges.
        viewport.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = Node(viewport, "Content", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        // Starts with no width, held at its left edge, so that it grows to the right as it widens.
        content.Pivot = new Vector2(0f, 1f);
        HorizontalLayoutGroup row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.Padding = new RectOffset(10, 10, 20, 20);
        // With control and expansion off, the layout only places the items and they keep their 220
        // by 220. Three items take 10 + 3 * 220 + 2 * 24 + 10 = 728 across, and 20 + 220 + 20 =
        // 260 fits the list's height of 280.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = false;

        // A child of the list and not of Content, so the template itself is neither laid out nor
        // scrolled with the items.
        RectTransform item = Node(listRect, "Item", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(220f, 220f));
        Image face = item.SceneObject.AddComponent<Image>();
        face.Color = new Color(0.95f, 0.93f, 0.96f);
        item.SceneObject.AddComponent<Button>().TargetGraphic = face;
        RectTransform icon = Node(item, "Icon", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        icon.OffsetMin = new Vector2(16f, 16f);
        icon.OffsetMax = new Vector2(-16f, -16f);
        // Lets clicks pass through to the face below, which is the button's target; the mark does
        // the same.
        icon.SceneObject.AddComponent<RawImage>().RaycastTarget = false;
        RectTransform mark = Node(item, "Selected", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 10f));
        mark.Pivot = new Vector2(0.5f, 0f);
        Image markImage = mark.SceneObject.AddComponent<Image>();
        markImage.Color = s_pink;
        markImage.RaycastTarget = false;
        // Off in the template, so a copy starts unmarked.
        mark.SceneObject.SetActive(false);
        item.SceneObject.SetActive(false);
        list.itemObject = item;
        return list;
    }
}
