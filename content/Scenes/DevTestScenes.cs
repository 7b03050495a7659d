/*
 * Builds the developer scenes from a table that gives each scene name its view script and its
 * buttons. Build looks the name up, makes an inactive root with the view on it, adds a canvas with
 * the picture and one Button per table row, and switches the root on at the end. Only the "TestC"
 * scene also gets AddCube, whose two textures come from Checker. Build throws on a name that is
 * not in the table, so ask Builds first.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Content.Scenes;

/// <summary>
/// The developer scenes "TestA", "TestB" and "TestC": a column of buttons bound to the handlers of the
/// scene's view script, the picture "texture" that shows a photo from the host's album (empty until then),
/// and in "TestC" the textured "TestCube" with two materials, in front of a camera of its own.
/// </summary>
public static class DevTestScenes
{
    /// <summary>Each scene's view script and its buttons: handler and label.</summary>
    private static readonly Dictionary<string, (string View, (string Handler, string Label)[] Buttons)> s_scenes = new()
    {
        [Constant.SCENE_TESTA] = (nameof(TestAMainView),
        [
            (nameof(TestAMainView.OnClickClose), "Close 关闭"),
            (nameof(TestAMainView.OnClickOpenSystemPopups), "Load model 加载模型"),
            (nameof(TestAMainView.OnClickPhotoAlbums), "Photos 相册"),
            (nameof(TestAMainView.OnClickOpenTips), "Dialog 弹窗"),
            (nameof(TestAMainView.OnClickOpenLoding), "Wait 3 s 等待"),
        ]),
        [Constant.SCENE_TESTB] = (nameof(TestBMainView), [(nameof(TestBMainView.OnClickClose), "Close 关闭")]),
        [Constant.SCENE_TESTC] = (nameof(TestCMainView),
        [
            (nameof(TestCMainView.OnClickClose), "Close 关闭"),
            (nameof(TestCMainView.OnClickOpenSystemPopups), "Load file 加载文件"),
            (nameof(TestCMainView.OnClickPhotoAlbums), "Photos 相册"),
            (nameof(TestCMainView.OnClickOpenTips), "Dialog 弹窗"),
            (nameof(TestCMainView.OnClickOpenLoding), "Wait 3 s 等待"),
            (nameof(TestCMainView.OnClickSaveMDL), "Save cube 保存 MDL"),
            (nameof(TestCMainView.OnClickGetSystemInfo), "System info 系统信息"),
        ]),
    };

    /// <summary>Whether <paramref name="sceneName"/> is one of the developer scenes.</summary>
    public static bool Builds(string sceneName) => s_scenes.ContainsKey(sceneName);

    /// <summary>Builds the developer scene <paramref name="sceneName"/> into the scene being made.</summary>
    public static void Build(string sceneName)
    {
        (string viewName, (string Handler, string Label)[] buttons) = s_scenes[sceneName];
        var root = new SceneObject(sceneName);
        // The root stays inactive while it is filled, so its components do not start before the
        // script name, the picture and the button bindings are in place.
        root.SetActive(false);
        BaseView view = root.AddComponent<BaseView>();
        view.scriptName = viewName;

        var canvasObject = new SceneObject("Canvas") { Layer = 5 };
        canvasObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();

        // Drawn first, under the buttons; the photo gives it its size.
        RectTransform picture = PlatformCheckScene.UINode(canvasObject.Transform, "texture", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        picture.Pivot = new Vector2(0.5f, 0.5f);
        Image image = picture.SceneObject.AddComponent<Image>();
        // The picture takes its size from a photo, so it is kept out of pointer hits however large
        // it grows.
        image.RaycastTarget = false;
        // Marks the Image itself, not its transform, as the component this reference hands out.
        picture.SceneObject.AddComponent<ScriptComponentReference>().component = image;

        for (int i = 0; i < buttons.Length; i++)
        {
            Button(canvasObject.Transform, view, buttons[i].Handler, buttons[i].Label, i);
        }

        if (sceneName == Constant.SCENE_TESTC)
        {
            AddCube(root);
        }

        // Has to follow everything added under the root, since this is where the finished tree
        // comes alive.
        root.SetActive(true);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// Adds one button whose click calls the given handler on the view. Rows hang from the canvas's
    /// top centre, 150 apart: row 0 is at -120, row 1 at -270 and row 6 at -1020. With a height of
    /// 120 that leaves gaps of 30.
    /// </summary>
    private static void Button(Transform canvas, BaseView view, string handler, string text, int row)
    {
        RectTransform button = PlatformCheckScene.UINode(canvas, handler, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f - (row * 150f)), new Vector2(640f, 120f));
        button.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.45f, 0.8f);
        // Anchors from zero to one with no offset make the label fill the button.
        Text label = PlatformCheckScene.UINode(button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        label.text = text;
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must let pointer hits through to the Image
        // behind it.
        label.RaycastTarget = false;
        ClickTrigger click = button.SceneObject.AddComponent<ClickTrigger>();
        // The handler is bound by an id made from its name and an empty parameter list, so a table
        // entry must name a method without parameters.
        click.onClick.trigger!.entryList.Add(new GuiTrigger.Entry { script = view, uuid = NativeObject.MethodUuid(handler, []) });
    }

    /// <summary>A cube whose faces take turns between two textured materials, low in the view.</summary>
    private static void AddCube(SceneObject root)
    {
        var cameraObject = new SceneObject("CubeCamera");
        cameraObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        // Clears only depth, so what earlier cameras drew stays visible around the cube; the
        // higher Depth below makes this camera draw after those with a lower one.
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = 1f;

        Mesh mesh = PrimitiveMeshes.Cube(2f);
        mesh.Name = "TestCube";
        // Six indices are two triangles, one face of the cube. The chunks are copies taken before
        // the submeshes change, so writing submesh 0 cannot disturb the faces meant for submesh 1.
        int[][] faces = [.. mesh.Triangles.Chunk(6)];
        mesh.SubMeshCount = 2;
        // Faces 0, 2 and 4 go to submesh 0 and faces 1, 3 and 5 to submesh 1, 18 indices each.
        mesh.SetTriangles([.. faces.Where((_, i) => i % 2 == 0).SelectMany(f => f)], 0);
        mesh.SetTriangles([.. faces.Where((_, i) => i % 2 == 1).SelectMany(f => f)], 1);

        var cube = new SceneObject("TestCube");
        cube.Transform.SetParent(root.Transform, worldPositionStays: false);
        cube.Transform.Position = new Vector3(0f, -2.5f, 0f);
        cube.Transform.EulerAngles = new Vector3(-25f, 145f, 0f);
        cube.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Order matters: the first material draws submesh 0 and the second submesh 1.
        cube.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material(BuiltinShaders.Unlit) { Name = "TestCube A", MainTexture = Checker(new Color32(230, 90, 60, 255), new Color32(250, 230, 200, 255), "TestCube A") },
            new Material(BuiltinShaders.Unlit) { Name = "TestCube B", MainTexture = Checker(new Color32(60, 120, 220, 255), new Color32(220, 235, 250, 255), "TestCube B") },
        ];
        cube.AddComponent<ScriptComponentReference>().component = cube.Transform;
    }

    /// <summary>
    /// Makes a 32 by 32 texture of 8-pixel squares, four each way, that alternate between the two
    /// colours.
    /// </summary>
    private static Texture2D Checker(Color32 a, Color32 b, string name)
    {
        const int size = 32;
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Column and row are each divided by 8 and the parity of their sum picks the colour.
            // Pixel 8 gives 1 + 0, so b; pixel 264 (column 8, row 8) gives 1 + 1, so a.
            pixels[i] = ((i % size / 8) + (i / size / 8)) % 2 == 0 ? a : b;
        }

        // Point filtering keeps the edges of the squares sharp when the small texture is enlarged.
        var texture = new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
