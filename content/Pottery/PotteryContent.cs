using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Pottery;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Content.Shaders;
using Ky.Engine.Values;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;
using static Ky.Content.Scenes.SceneParts;

namespace Ky.Content.Pottery;

/// <summary>
/// The pottery mode's content: its configuration (the decal list: a picture and an icon per decal) and the
/// "Pottery" scene with the view <see cref="PotteryMainView"/>: the model camera looking at the wheel from 500
/// in front, the UI camera, the see-through picture place the touches map through, the wheel switch, undo, redo,
/// reset and back along the top, the base-colour tool and its palette at the bottom, and the drag-hint arrows.
/// </summary>
public static class PotteryContent
{
    /// <summary>The configuration resource as the launcher names it, and its bundle.</summary>
    public const string ConfigPath = EntryUIMainView.PotteryConfigPath;

    public const string Root = "resdb/scene/pottery/";

    /// <summary>World units from the model camera's middle to the top of its picture.</summary>
    public const float ViewHalfHeight = 24f;

    public static readonly Color Background = new(0.16f, 0.15f, 0.14f);

    private static readonly System.Text.Json.JsonSerializerOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly Color s_panel = new(0.2f, 0.19f, 0.18f, 0.92f);
    private static readonly Color s_button = new(0.78f, 0.52f, 0.32f);
    private static readonly Color s_hint = new(1f, 0.9f, 0.6f, 0.9f);

    /// <summary>The decals: key, name and the colour its picture is drawn in.</summary>
    private static readonly (string Key, string Name, Color Colour)[] s_decals =
    [
        ("star", "星星", new Color(0.95f, 0.8f, 0.2f)),
        ("ring", "圆环", new Color(0.3f, 0.55f, 0.95f)),
        ("stripe", "条纹", new Color(0.9f, 0.35f, 0.35f)),
    ];

    private static readonly Color s_potColour = new(0.86f, 0.62f, 0.45f);

    /// <summary>The paint layer's side in pixels.</summary>
    public const int PaintLayerSize = 1024;

    private static Material? s_potMaterial;
    private static (string Field, EngineObject Asset)[] s_toolAssets = [];

    /// <summary>The configuration's bundle.</summary>
    public static IReadOnlyList<string> BundlePaths => [ConfigPath.ToLowerInvariant()];

    public static void AddTo(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        package.AddBundle(ConfigPath.ToLowerInvariant()).AddText("pottery.json", ConfigText());
    }

    /// <summary>The decals' pictures and icons, as plain package files.</summary>
    public static void AddFiles(IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach ((string key, _, Color colour) in s_decals)
        {
            files[Root + "decal/" + key + ".png"] = Decal(key, colour, 256);
            files[Root + "decal/" + key + "_icon.png"] = Decal(key, colour, 96);
        }
    }

    /// <summary>The configuration text: one item per decal.</summary>
    public static string ConfigText()
    {
        var items = new JsonArray();
        for (int i = 0; i < s_decals.Length; i++)
        {
            (string key, string name, _) = s_decals[i];
            items.Add(new JsonObject
            {
                ["uuid"] = "pottery-decal-" + key,
                ["name"] = name,
                ["sort"] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["resImageDraw"] = Root + "decal/" + key + ".png",
                ["resImageFill"] = Root + "decal/" + key + ".png",
                ["resIcon"] = Root + "decal/" + key + "_icon.png",
            });
        }

        return new JsonObject { ["itemList"] = items }.ToJsonString(s_json);
    }

    /// <summary>
    /// A saved pot's project for the host's re-edit sample: the two starting records, a vase profile (a belly, a
    /// neck and a flared rim, half as tall again) and a blue base colour.
    /// </summary>
    public static byte[] SampleProject()
    {
        float[] vase = new float[50];
        for (int i = 0; i < vase.Length; i++)
        {
            float t = i / 49f;
            vase[i] = 5.5f + (3.5f * MathF.Sin(MathF.PI * t * 1.1f)) - (3f * MathF.Exp(-MathF.Pow((t - 0.8f) / 0.12f, 2f))) + (t > 0.9f ? (t - 0.9f) * 20f : 0f);
        }

        List<PotteryRecord> records =
        [
            new PotteryRecord(Constant.PotteryRecordType.Belize, Enumerable.Repeat(7f, 50).ToArray(), 1f) { curStep = 0 },
            new PotteryRecord(Constant.PotteryRecordType.Bake, s_potColour) { curStep = 1 },
            new PotteryRecord(Constant.PotteryRecordType.Belize, vase, 1.5f) { curStep = 2 },
            new PotteryRecord(Constant.PotteryRecordType.Bake, new Color(0.3f, 0.5f, 0.8f)) { curStep = 3 },
        ];
        return new PotteryProjBinaryFormatter().SerializeToBytes(records)!;
    }

    /// <summary>Puts the pot's material into the scene's bundle, before the scene that names it.</summary>
    public static void AddSceneAssets(PackageBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        s_potMaterial = new Material(ContentShaders.PotteryPot) { Name = "Pottery", Color = s_potColour };
        bundle.AddMaterial("pottery/pot.mat", s_potMaterial);
        Texture2D layer = bundle.AddTexture("pottery/paintlayer.png", new Texture2D(PaintLayerSize, PaintLayerSize) { Name = "PaintLayer" });
        Texture2D brush = bundle.AddTexture("pottery/brush.png", Brush(64));
        s_toolAssets =
        [
            (nameof(PotteryMainView.initTexture), layer),
            (nameof(PotteryMainView.brushTexture), brush),
            (nameof(PotteryMainView.combineMat), bundle.AddMaterial("pottery/decal.mat", new Material(ContentShaders.PotteryDecal) { Name = "PotteryDecal" })),
            (nameof(PotteryMainView.paintMat), bundle.AddMaterial("pottery/brush.mat", new Material(ContentShaders.PotteryBrush) { Name = "PotteryBrush" })),
            (nameof(PotteryMainView.easerMat), bundle.AddMaterial("pottery/eraser.mat", new Material(ContentShaders.PotteryEraser) { Name = "PotteryEraser" })),
        ];
    }

    /// <summary>A round brush whose coverage falls off softly over its outer third.</summary>
    private static Texture2D Brush(int side)
    {
        var picture = new Texture2D(side, side) { Name = "PotteryBrush" };
        var pixels = new Color32[side * side];
        float c = side / 2f;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = Math.Clamp((1f - r) * 3f, 0f, 1f);
                pixels[(y * side) + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        }

        picture.SetPixels32(pixels);
        picture.Apply();
        return picture;
    }

    /// <summary>Builds the "Pottery" scene into the scene being loaded; <see cref="AddSceneAssets"/> comes first.</summary>
    public static void BuildScene()
    {
        Material potMaterial = s_potMaterial ?? throw new InvalidOperationException("the pottery scene's assets are not in its bundle yet");
        int potLayer = PotteryUntilityBase.potteryLayer;
        var root = new SceneObject(nameof(PotteryMainView));
        root.SetActive(false);
        BaseView view = root.AddComponent<BaseView>();
        view.scriptName = nameof(PotteryMainView);
        view.scriptFieldList.list.Add(new MonoScript.Field
        {
            name = nameof(PotteryMainView.mat),
            type = TypedParam.Type.Object,
            value = new TypedParam { valueObject = potMaterial },
        });
        foreach ((string field, EngineObject asset) in s_toolAssets)
        {
            view.scriptFieldList.list.Add(new MonoScript.Field { name = field, type = TypedParam.Type.Object, value = new TypedParam { valueObject = asset } });
        }

        // The model camera looks along +z at the wheel 500 in front of it; the pot stands below its middle.
        SceneObject modelCamObject = Child(root, "modelCam");
        modelCamObject.Transform.Position = new Vector3(0f, 0f, -500f);
        Camera modelCam = modelCamObject.AddComponent<Camera>();
        modelCam.Orthographic = true;
        modelCam.OrthographicSize = ViewHalfHeight;
        modelCam.BackgroundColor = Background;
        modelCam.FarClipPlane = 2000f;
        modelCam.CullingMask = 1 << potLayer;
        modelCam.Depth = 0f;
        Reference(modelCamObject, modelCam);
        SceneObject light = Child(root, "Light");
        light.Transform.EulerAngles = new Vector3(30f, -35f, 0f);
        light.AddComponent<Light>().CullingMask = 1 << potLayer;

        SceneObject potteryRoot = Child(root, "potteryRoot");
        CameraCtrl ctrl = potteryRoot.AddComponent<CameraCtrl>();
        ctrl.camera = modelCam;
        ctrl.showObj = potteryRoot.Transform;
        Reference(potteryRoot, potteryRoot.Transform);

        // The UI camera maps pointer pixels to world points at the model camera's scale; it draws nothing.
        SceneObject uiCamObject = Child(root, "uiCam");
        uiCamObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        Camera uiCam = uiCamObject.AddComponent<Camera>();
        uiCam.Orthographic = true;
        uiCam.OrthographicSize = ViewHalfHeight;
        uiCam.ClearFlags = CameraClearFlags.Depth;
        uiCam.CullingMask = 0;
        uiCam.Depth = 1f;
        Reference(uiCamObject, uiCam);

        Transform canvas = ViewCanvas(root);

        // The model camera draws straight to the screen; the image marks its picture's place for the touches.
        RectTransform picture = Node(canvas, "rtImage", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        picture.Pivot = new Vector2(0.5f, 0.5f);
        RawImage image = picture.SceneObject.AddComponent<RawImage>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.RaycastTarget = false;
        Reference(picture.SceneObject, image);

        TopBar(view, canvas);
        ToolPanels(view, canvas);
        DecalFrame(view, canvas);
        Reference(Arrow(canvas, "arrayLeft").SceneObject, null);
        Reference(Arrow(canvas, "arrayRight").SceneObject, null);
        root.SetActive(true);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    // Along the top fifth, where touches do not reach the tools: back, undo, redo, reset and the wheel switch.
    private static void TopBar(BaseView view, Transform canvas)
    {
        RectTransform bar = Node(canvas, "constButton", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 300f));
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SceneObject.AddComponent<Image>().Color = s_panel;
        Reference(bar.SceneObject, bar);
        Label(bar, "Title", "陶艺 Pottery", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 70f), 44, Color.White);

        (string Name, string Text, string Method)[] buttons =
        [
            ("back", "‹ 返回", nameof(PotteryMainView.BackHomeButton)),
            ("undo", "↶ 撤销", nameof(PotteryMainView.LastStep)),
            ("redo", "↷ 重做", nameof(PotteryMainView.NextStep)),
            ("reset", "重置", nameof(PotteryMainView.OnRemake)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            RectTransform node = Node(bar, buttons[i].Name, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f + (i * 176f), 30f), new Vector2(160f, 100f));
            _ = LabelButton(node, buttons[i].Text, s_button, 38);
            Bind(node, view, buttons[i].Method);
        }

        // The wheel switch: the stop face while the wheel turns, the start face while it stands.
        RectTransform stop = Node(bar, "stopButton", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 30f), new Vector2(160f, 100f));
        Reference(stop.SceneObject, LabelButton(stop, "‖", new Color(0.35f, 0.55f, 0.8f), 56, button: true));
        RectTransform start = Node(bar, "rotateButton", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 30f), new Vector2(160f, 100f));
        Reference(start.SceneObject, LabelButton(start, "↻", new Color(0.35f, 0.7f, 0.45f), 56, button: true));
        start.SceneObject.SetActive(false);
        Text state = Label(bar, "stopButtonText", "静止", new Vector2(1f, 0f), new Vector2(-194f, 30f), new Vector2(130f, 100f), 40, Color.White);
        Reference(state.SceneObject, state);

        // The save button above the wheel switch; its label is the view's saveText, dimmed until there is something to save.
        RectTransform save = Node(bar, "save", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 138f), new Vector2(160f, 62f));
        _ = LabelButton(save, "保存", new Color(0.85f, 0.5f, 0.25f), 34);
        Bind(save, view, nameof(PotteryMainView.OnClickSave));
        SceneObject saveLabel = save.GetChild(0).SceneObject;
        saveLabel.Name = "saveText";
        Reference(saveLabel, saveLabel.GetComponent<Text>());
    }

    // At the bottom: the tool panel (the base colour) and the tool's own panel with the palette and its close button.
    private static void ToolPanels(BaseView view, Transform canvas)
    {
        RectTransform tools = Node(canvas, "toolSpace", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 220f));
        tools.Pivot = new Vector2(0.5f, 0f);
        tools.SceneObject.AddComponent<Image>().Color = s_panel;
        Reference(tools.SceneObject, tools);
        string[] toolNames = ["画笔 Brush", "底色 Colour", "贴花 Decal", "橡皮 Eraser"];
        for (int i = 0; i < toolNames.Length; i++)
        {
            RectTransform tool = Node(tools, "tool" + i, new Vector2(0.125f + (0.25f * i), 0.5f), new Vector2(0.125f + (0.25f * i), 0.5f), Vector2.Zero, new Vector2(220f, 130f));
            tool.Pivot = new Vector2(0.5f, 0.5f);
            _ = LabelButton(tool, toolNames[i], s_button, 36);
            Bind(tool, view, nameof(PotteryMainView.ToolButton), i);
        }

        RectTransform plane = Node(canvas, "planeSpace", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 320f));
        plane.Pivot = new Vector2(0.5f, 0f);
        plane.SceneObject.AddComponent<Image>().Color = s_panel;
        Reference(plane.SceneObject, plane);
        RectTransform close = Node(plane, "close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 80f));
        _ = LabelButton(close, "✕", new Color(0.45f, 0.42f, 0.4f), 44);
        Bind(close, view, nameof(PotteryMainView.HidePlane));

        RectTransform palette = Node(plane, "colorPlate", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 30f), new Vector2(0f, 170f));
        palette.Pivot = new Vector2(0.5f, 0f);
        Reference(palette.SceneObject, palette);
        for (int i = 0; i < PotteryMainView.PaletteColours.Length; i++)
        {
            RectTransform swatch = Node(palette, "color" + i, Vector2.Zero, Vector2.Zero, new Vector2(40f + (i * 128f), 20f), new Vector2(110f, 110f));
            swatch.Pivot = Vector2.Zero;
            swatch.SceneObject.AddComponent<Image>().Color = PotteryMainView.PaletteColours[i];
            Bind(swatch, view, nameof(PotteryMainView.ColorButton), i);
        }

        RectTransform empty = Node(plane, "emptyPlate", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 30f), new Vector2(0f, 170f));
        empty.Pivot = new Vector2(0.5f, 0f);
        empty.SceneObject.SetActive(false);
        Reference(empty.SceneObject, empty);

        // The decal row sits where the palette would; the view fills it from the configuration.
        RectTransform decals = Node(plane, "decalList", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 30f), new Vector2(0f, 170f));
        decals.Pivot = new Vector2(0.5f, 0f);
        decals.SceneObject.SetActive(false);
        Reference(decals.SceneObject, decals);
        BrushSlider(plane);
        plane.SceneObject.SetActive(false);
    }

    // Above the palette: the brush size, from 6 to 36 layer pixels.
    private static void BrushSlider(RectTransform plane)
    {
        RectTransform track = Node(plane, "brushSize", new Vector2(0f, 1f), new Vector2(0.8f, 1f), new Vector2(40f, -60f), new Vector2(-40f, 40f));
        track.Pivot = new Vector2(0f, 0.5f);
        track.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        RectTransform fill = Node(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>().Color = s_button;
        RectTransform handle = Node(track, "Handle", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(50f, 70f));
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SceneObject.AddComponent<Image>().Color = Color.White;
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(0.3f);
        Reference(track.SceneObject, slider);
    }

    // The decal frame, hidden until a decal is picked: the picture, the apply and remove handles, the turn and size handles.
    private static void DecalFrame(BaseView view, Transform canvas)
    {
        RectTransform frame = Node(canvas, "decalScope", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(300f, 300f));
        frame.Pivot = new Vector2(0.5f, 0.5f);
        frame.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.15f);
        Reference(frame.SceneObject, frame);
        Drag(frame, view, 0);
        RectTransform picture = Node(frame, "decal", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RawImage image = picture.SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        Reference(picture.SceneObject, image);
        (string Name, Vector2 Corner, string Text, string? Method, int Drag)[] handles =
        [
            ("decalEnsure", new Vector2(1f, 0f), "✓", nameof(PotteryMainView.OnDecalEnsure), -1),
            ("decalRemove", new Vector2(0f, 1f), "✕", nameof(PotteryMainView.OnDecalRemove), -1),
            ("decalRotate", new Vector2(1f, 1f), "↻", null, 1),
            ("decalScale", new Vector2(0f, 0f), "⤢", null, 2),
        ];
        foreach ((string name, Vector2 corner, string text, string? method, int drag) in handles)
        {
            RectTransform handle = Node(frame, name, corner, corner, Vector2.Zero, new Vector2(70f, 70f));
            handle.Pivot = new Vector2(0.5f, 0.5f);
            _ = LabelButton(handle, text, s_button, 40);
            Reference(handle.SceneObject, handle);
            if (method is not null)
            {
                Bind(handle, view, method);
            }
            else
            {
                Drag(handle, view, drag);
            }
        }

        frame.SceneObject.SetActive(false);
    }

    /// <summary>A frame handle that calls the view's press handler with <paramref name="index"/> while dragged and its release handler after.</summary>
    private static void Drag(RectTransform node, BaseView view, int index)
    {
        DragTrigger trigger = node.SceneObject.AddComponent<DragTrigger>();
        trigger.onDrag.trigger!.entryList.Add(new GuiTrigger.Entry { script = view, uuid = NativeObject.MethodUuid(nameof(PotteryMainView.DecalButtonPressed), [typeof(int)]), param1 = new TypedParam { valueInt = index }, paramNum = 1 });
        trigger.onEndDrag.trigger!.entryList.Add(new GuiTrigger.Entry { script = view, uuid = NativeObject.MethodUuid(nameof(PotteryMainView.DecalButtonUp), []) });
    }

    /// <summary>A drag-hint arrow: children 0 up and 1 down (the head's two strokes), 2 left line, 3 right line.</summary>
    private static RectTransform Arrow(Transform canvas, string name)
    {
        RectTransform arrow = Node(canvas, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        arrow.Pivot = new Vector2(0.5f, 0.5f);
        foreach (string stroke in new[] { "up", "down" })
        {
            RectTransform head = Node(arrow, stroke, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 14f));
            head.Pivot = new Vector2(0f, 0.5f);
            Hint(head);
        }

        RectTransform left = Node(arrow, "left", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 14f));
        left.Pivot = new Vector2(1f, 0.5f);
        Hint(left);
        RectTransform right = Node(arrow, "right", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 14f));
        right.Pivot = new Vector2(0f, 0.5f);
        Hint(right);
        arrow.SceneObject.SetActive(false);
        return arrow;
    }

    private static void Hint(RectTransform node)
    {
        GuiImage image = node.SceneObject.AddComponent<GuiImage>();
        image.Color = s_hint;
        image.RaycastTarget = false;
    }

    private static byte[] Decal(string key, Color colour, int side)
    {
        var picture = new Texture2D(side, side);
        var pixels = new Color32[side * side];
        var ink = new Color32((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), 255);
        float c = side / 2f;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c, r = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = MathF.Atan2(dy, dx);
                bool on = key switch
                {
                    "star" => r < 0.45f + (0.45f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * (a - (MathF.PI / 2f)))), 3f)),
                    "ring" => r is > 0.55f and < 0.9f,
                    _ => MathF.Abs(dy) < 0.9f && ((int)((dx + 1f) * 4f) % 2 == 0),
                };
                pixels[(y * side) + x] = on ? ink : new Color32(0, 0, 0, 0);
            }
        }

        picture.SetPixels32(pixels);
        return picture.EncodeToPng();
    }

    private static Text Label(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color colour)
    {
        RectTransform node = Node(parent, name, anchor, anchor, position, size);
        node.Pivot = new Vector2(anchor.X, anchor.Y == 1f ? 1f : 0f);
        Text text = node.SceneObject.AddComponent<Text>();
        text.text = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A face of <paramref name="face"/> with a "Label" child; a <see cref="Button"/> on it when <paramref name="button"/>.</summary>
    private static Button? LabelButton(RectTransform node, string text, Color face, int fontSize, bool button = false)
    {
        node.Pivot = new Vector2(node.AnchorMin.X, node.AnchorMin.Y);
        Image image = node.SceneObject.AddComponent<Image>();
        image.Color = face;
        Button? control = null;
        if (button)
        {
            control = node.SceneObject.AddComponent<Button>();
            control.TargetGraphic = image;
        }

        Text label = Node(node, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        label.text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return control;
    }

    /// <summary>A click on <paramref name="node"/> calls the view's handler <paramref name="method"/>, with <paramref name="argument"/> when given.</summary>
    private static void Bind(RectTransform node, BaseView view, string method, int? argument = null)
    {
        ClickTrigger trigger = node.SceneObject.AddComponent<ClickTrigger>();
        trigger.onClick.trigger!.entryList.Add(argument is { } value
            ? new GuiTrigger.Entry { script = view, uuid = NativeObject.MethodUuid(method, [typeof(int)]), param1 = new TypedParam { valueInt = value }, paramNum = 1 }
            : new GuiTrigger.Entry { script = view, uuid = NativeObject.MethodUuid(method, []) });
    }
}
