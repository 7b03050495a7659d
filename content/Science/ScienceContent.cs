using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Science;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Content.Host;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Ky.Content.Scenes.SceneParts;

namespace Ky.Content.Science;

/// <summary>
/// The science mode's content: its configuration (eleven items, six of them the kits the list shows), a
/// model bundle per kit (parts under "Obj/Anim", whose animator has the assembled pose "idle" and one state
/// per assembly step that brings one part into place), an icon per kit, the parts' print files, and the
/// "Science" scene with the view <see cref="ScienceMainView"/> and every reference it binds.
/// </summary>
public static class ScienceContent
{
    /// <summary>The configuration resource as the launcher names it, and its bundle.</summary>
    public const string ConfigPath = EntryUIMainView.ScienceConfigPath;

    public const string Root = "resdb/scene/science/";

    public static readonly Color Background = new(0.12f, 0.14f, 0.18f);

    private static readonly System.Text.Json.JsonSerializerOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly Color s_panel = new(0.16f, 0.19f, 0.25f, 0.96f);
    private static readonly Color s_blue = new(0.2f, 0.45f, 0.8f);
    private static readonly Color s_light = new(0.92f, 0.94f, 0.97f);
    private static readonly Color s_dim = new(0.62f, 0.66f, 0.72f);

    /// <summary>
    /// A part of a kit: a cube or a ball scaled to its size, at its place in the assembled model. Its name is its
    /// path under the model's "Obj/Anim" (the animation binds it so); a part turned by <paramref name="Turn"/>
    /// (Euler angles) keeps its size along its own axes.
    /// </summary>
    private sealed record Part(string Name, bool Ball, Vector3 Size, Vector3 At, Color Colour, Vector3 Turn = default)
    {
        /// <summary>The object's own name: the last step of its path.</summary>
        public string Leaf => Name[(Name.LastIndexOf('/') + 1)..];
    }

    /// <summary>
    /// A kit: its configuration fields and its parts, the first of them in place from the start. A photo-frame kit
    /// has a printable model of its own (<paramref name="Print"/>, whose parts are its print files and whose face
    /// takes the relief); every other kit prints its shown parts.
    /// </summary>
    private sealed record Kit(string Key, string Name, string Desc, int Suggest, bool Electronics, Color Icon, Part[] Parts, Part[]? Print = null)
    {
        public ScienceMainView.ScienceModelType Type => Print is null ? ScienceMainView.ScienceModelType.Puzzle : ScienceMainView.ScienceModelType.Photo;

        /// <summary>The parts whose STL files the kit's print request lists.</summary>
        public Part[] PrintedParts => Print is null ? Parts : [.. Print.Where(p => p.Leaf != PhotoFace)];
    }

    /// <summary>The printable model's face, and the display model's photo surface under "Obj/Anim", that take the photo's relief.</summary>
    private const string PhotoFace = "front";

    private const string PhotoSurface = "总/相片/" + PhotoFace;

    /// <summary>The photo frame's display model faces the photo view's camera after the view's turn of its models.</summary>
    private static readonly Vector3 s_photoViewTurn = new(336f, 48f, 18f);

    private static readonly Vector3 s_kitTurn = new(-20f, 35f, 0f);

    private static readonly Color s_wood = new(0.78f, 0.6f, 0.42f);
    private static readonly Color s_darkWood = new(0.55f, 0.4f, 0.28f);

    private static readonly Kit[] s_kits =
    [
        new("car", "太阳能小车", "Solar car: it runs on sunlight. 用阳光驱动的小车。", 1, true, new(0.95f, 0.7f, 0.2f),
        [
            new("Chassis", false, new(90, 12, 46), new(0, -10, 0), new(0.9f, 0.55f, 0.2f)),
            new("WheelFL", true, new(26, 26, 8), new(-30, -18, -27), new(0.2f, 0.2f, 0.22f)),
            new("WheelFR", true, new(26, 26, 8), new(-30, -18, 27), new(0.2f, 0.2f, 0.22f)),
            new("WheelBL", true, new(26, 26, 8), new(30, -18, -27), new(0.2f, 0.2f, 0.22f)),
            new("WheelBR", true, new(26, 26, 8), new(30, -18, 27), new(0.2f, 0.2f, 0.22f)),
            new("Panel", false, new(60, 4, 40), new(0, 14, 0), new(0.2f, 0.35f, 0.75f)),
        ]),
        new("windmill", "风车", "Windmill: blades that turn in the wind. 随风转动的风车。", 1, false, new(0.4f, 0.75f, 0.95f),
        [
            new("Base", false, new(40, 10, 40), new(0, -55, 0), new(0.55f, 0.55f, 0.6f)),
            new("Tower", false, new(14, 90, 14), new(0, -5, 0), new(0.9f, 0.9f, 0.92f)),
            new("Hub", true, new(16, 16, 16), new(0, 42, -9), new(0.85f, 0.3f, 0.3f)),
            new("BladeUp", false, new(8, 45, 3), new(0, 66, -12), new(0.95f, 0.95f, 0.95f)),
            new("BladeSide", false, new(45, 8, 3), new(24, 42, -12), new(0.95f, 0.95f, 0.95f)),
        ]),
        new("bridge", "拱桥", "Arch bridge: blocks that hold each other up. 相互支撑的积木桥。", 2, false, new(0.7f, 0.55f, 0.45f),
        [
            new("PierLeft", false, new(18, 50, 30), new(-50, -25, 0), new(0.6f, 0.5f, 0.42f)),
            new("PierRight", false, new(18, 50, 30), new(50, -25, 0), new(0.6f, 0.5f, 0.42f)),
            new("Deck", false, new(130, 8, 34), new(0, 4, 0), new(0.75f, 0.62f, 0.5f)),
            new("RailFront", false, new(130, 10, 3), new(0, 13, -16), new(0.45f, 0.35f, 0.3f)),
            new("RailBack", false, new(130, 10, 3), new(0, 13, 16), new(0.45f, 0.35f, 0.3f)),
        ]),
        new("rocket", "水火箭", "Water rocket: air pressure lifts it off. 用气压发射的火箭。", 1, true, new(0.9f, 0.35f, 0.35f),
        [
            new("Body", false, new(22, 90, 22), new(0, -5, 0), new(0.92f, 0.92f, 0.95f)),
            new("Nose", true, new(22, 30, 22), new(0, 45, 0), new(0.85f, 0.25f, 0.25f)),
            new("FinLeft", false, new(20, 26, 3), new(-18, -40, 0), new(0.85f, 0.25f, 0.25f)),
            new("FinRight", false, new(20, 26, 3), new(18, -40, 0), new(0.85f, 0.25f, 0.25f)),
        ]),
        new("frame", "照片相框", "Photo frame: your own photo as a relief. 用你的照片做浮雕相框。", 1, false, new(0.85f, 0.65f, 0.45f),
        [
            new("总/Back", false, new(104, 134, 4), new(0, 0, 5), s_darkWood),
            new("总/Foot", false, new(70, 6, 44), new(0, -70, 14), s_darkWood),
            new("总/Left", false, new(10, 134, 8), new(-47, 0, 0), s_wood),
            new("总/Right", false, new(10, 134, 8), new(47, 0, 0), s_wood),
            new("总/Top", false, new(84, 10, 8), new(0, 62, 0), s_wood),
            new("总/Bottom", false, new(84, 10, 8), new(0, -62, 0), s_wood),
            new(PhotoSurface, false, new(81.6f, 108, 1), new(0, 0, 0), new(0.93f, 0.93f, 0.9f), new(0, 0, 180)),
        ],
        [
            // Millimetres: the relief plate (81.6 x 108, tilted back) rests on the foot and leans on the strut.
            new(PhotoFace, false, new(81.6f, 2, 108), new(0, 0, 0), new(0.93f, 0.93f, 0.9f), new(-35, 0, 0)),
            new("Foot", false, new(96, 6, 100), new(0, -36, 0), s_darkWood),
            new("Lip", false, new(96, 8, 6), new(0, -29, -46), s_wood),
            new("Strut", false, new(12, 66, 8), new(0, -3, 46), s_wood),
        ]),
        new("robot", "机械臂", "Robot arm: joints driven by a small motor. 由小电机驱动的机械臂。", 0, true, new(0.55f, 0.85f, 0.55f),
        [
            new("Base", false, new(50, 14, 50), new(0, -50, 0), new(0.3f, 0.32f, 0.36f)),
            new("Shoulder", true, new(24, 24, 24), new(0, -33, 0), new(0.4f, 0.75f, 0.45f)),
            new("UpperArm", false, new(12, 50, 12), new(0, -5, 0), new(0.9f, 0.9f, 0.92f)),
            new("Elbow", true, new(18, 18, 18), new(0, 22, 0), new(0.4f, 0.75f, 0.45f)),
            new("ForeArm", false, new(50, 10, 10), new(25, 22, 0), new(0.9f, 0.9f, 0.92f)),
            new("Gripper", false, new(8, 20, 16), new(52, 22, 0), new(0.3f, 0.32f, 0.36f)),
        ]),
    ];

    /// <summary>Seconds a part takes to come into place in its step.</summary>
    private const float StepSeconds = 1.2f;

    /// <summary>How far above its place a part starts its step.</summary>
    private const float DropHeight = 60f;

    /// <summary>The kits' model templates, one a bundle.</summary>
    public static IReadOnlyList<string> TemplatePaths => [.. s_kits.Select(k => k.Key + ".prefab"), .. s_kits.Where(k => k.Print is not null).Select(k => PrintKey(k) + ".prefab")];

    /// <summary>The configuration's bundle and the kits' bundles.</summary>
    public static IReadOnlyList<string> BundlePaths =>
        [ConfigPath.ToLowerInvariant(), .. s_kits.Select(k => Root + "kits/" + k.Key + ".prefab"), .. s_kits.Where(k => k.Print is not null).Select(k => Root + "kits/" + PrintKey(k) + ".prefab")];

    public static void AddTo(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        package.AddBundle(ConfigPath.ToLowerInvariant()).AddText("science.json", ConfigText());
        Mesh cube = PrimitiveMeshes.Cube(1f);
        Mesh ball = PrimitiveMeshes.Sphere(0.5f, 32, 16);
        foreach (Kit kit in s_kits)
        {
            AddKitBundle(package, kit, cube, ball);
            if (kit.Print is not null)
            {
                AddPrintBundle(package, kit, cube);
            }
        }
    }

    /// <summary>The kits' icons and print files, as plain package files.</summary>
    public static void AddFiles(IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (Kit kit in s_kits)
        {
            files[Root + "icons/" + kit.Key + ".png"] = Icon(kit);
            foreach (Part part in kit.PrintedParts)
            {
                Mesh mesh = part.Ball ? PrimitiveMeshes.Sphere(0.5f, 24, 12) : PrimitiveMeshes.Cube(1f);
                mesh.Vertices = [.. mesh.Vertices.Select(v => v * part.Size)];
                mesh.RecalculateBounds();
                files[PrintPath(kit, part)] = HostSamples.Stl(mesh);
            }
        }
    }

    /// <summary>The configuration text: eleven items, the kits at the one-based positions the view shows.</summary>
    public static string ConfigText()
    {
        var items = new JsonArray();
        for (int position = 1; position <= 11; position++)
        {
            int kitIndex = Array.IndexOf(ScienceMainView.REALINDEXS, position);
            items.Add(kitIndex >= 0 ? KitItem(s_kits[kitIndex], position) : PartItem(position));
        }

        return new JsonObject { ["itemList"] = items }.ToJsonString(s_json);
    }

    private static JsonObject KitItem(Kit kit, int position)
    {
        var steps = new JsonArray();
        var icons = new JsonArray();
        var stls = new JsonArray();
        var mdls = new JsonArray();
        for (int i = 1; i < kit.Parts.Length; i++)
        {
            steps.Add(new JsonObject { ["animName"] = StepName(i) });
        }

        foreach (Part part in kit.PrintedParts)
        {
            icons.Add(new JsonObject { ["path"] = Root + "icons/" + kit.Key + ".png" });
            stls.Add(new JsonObject
            {
                ["path"] = PrintPath(kit, part),
                ["size"] = new JsonObject { ["x"] = part.Size.X, ["y"] = part.Size.Y, ["z"] = part.Size.Z },
            });
            mdls.Add(new JsonObject { ["path"] = string.Empty });
        }

        return new JsonObject
        {
            ["uuid"] = "science-" + kit.Key,
            ["name"] = kit.Name,
            ["type"] = (int)kit.Type,
            ["printSuggest"] = kit.Suggest,
            ["icon"] = Root + "icons/" + kit.Key + ".png",
            ["resModelShows"] = Root + "kits/" + kit.Key + ".prefab",
            ["resModelParts"] = kit.Print is null ? null : Root + "kits/" + PrintKey(kit) + ".prefab",
            ["resModelPrint"] = new JsonObject { ["iconList"] = icons, ["stlList"] = stls, ["mdlList"] = mdls }.ToJsonString(s_json),
            ["animClips"] = steps.ToJsonString(s_json),
            ["electParts"] = kit.Electronics ? "[\"motor\",\"battery\"]" : null,
            ["isPart"] = 0,
            ["desc"] = kit.Desc,
        };
    }

    // The configuration's other items: spare parts sold with the kits, not shown in the list.
    private static JsonObject PartItem(int position) => new()
    {
        ["uuid"] = "science-part-" + position,
        ["name"] = "零件 Part " + position,
        ["type"] = (int)ScienceMainView.ScienceModelType.Puzzle,
        ["printSuggest"] = 0,
        ["isPart"] = 1,
        ["desc"] = string.Empty,
    };

    private static string StepName(int part) => "step" + part;

    private static string PrintPath(Kit kit, Part part) => Root + "print/" + kit.Key + "_" + part.Leaf.ToLowerInvariant() + ".stl";

    private static string PrintKey(Kit kit) => kit.Key + "_print";

    private static void AddKitBundle(Package package, Kit kit, Mesh cube, Mesh ball)
    {
        PackageBundle bundle = package.AddBundle(Root + "kits/" + kit.Key + ".prefab");
        string meshes = kit.Key + "/";
        var root = new SceneObject(kit.Key, scene: null);
        var obj = new SceneObject("Obj", scene: null);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);

        // Turned to a three-quarter view from a little above, for the straight-on exhibition camera.
        obj.Transform.LocalEulerAngles = s_kitTurn;
        var anim = new SceneObject("Anim", scene: null);
        anim.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var materials = new List<(string Name, Material Material)>();
        var baked = new List<(string Name, Mesh Mesh)>();
        foreach (Part part in kit.Parts)
        {
            // The photo surface is sized in its mesh, so that what is put under it keeps its own scale.
            Mesh mesh = part.Name == PhotoSurface ? Baked(cube, part) : part.Ball ? ball : cube;
            if (!ReferenceEquals(mesh, cube) && !ReferenceEquals(mesh, ball))
            {
                baked.Add((meshes + part.Leaf.ToLowerInvariant() + ".mesh", mesh));
            }

            SceneObject o = PartObject(anim.Transform, part, mesh);
            materials.Add((meshes + part.Leaf.ToLowerInvariant() + ".mat", o.GetComponent<MeshRenderer>()!.SharedMaterial!));
        }

        if (anim.Transform.Find("总") is { } frame)
        {
            frame.LocalRotation = FacingPhotoCamera();
        }

        AnimationClip idle = IdleClip(kit);
        AnimationClip[] steps = [.. Enumerable.Range(1, kit.Parts.Length - 1).Select(i => StepClip(kit, i))];
        var controller = new AnimatorController();
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        layer.AddState(ScienceMainView.ANINAME_DEFAULT, idle).SpeedParameter = "Speed";
        for (int i = 0; i < steps.Length; i++)
        {
            layer.AddState(StepName(i + 1), steps[i]).SpeedParameter = "Speed";
        }

        anim.AddComponent<Animator>().Controller = controller;

        // The template goes first: a template path loads the bundle's first asset.
        bundle.Reserve(cube, "shared/cube.mesh");
        bundle.Reserve(ball, "shared/ball.mesh");
        foreach ((string name, Mesh mesh) in baked)
        {
            bundle.Reserve(mesh, name);
        }

        foreach ((string name, Material material) in materials)
        {
            bundle.Reserve(material, name);
        }

        bundle.Reserve(controller, meshes + "kit.controller");
        bundle.Reserve(idle, meshes + "idle.clip");
        for (int i = 0; i < steps.Length; i++)
        {
            bundle.Reserve(steps[i], meshes + StepName(i + 1) + ".clip");
        }

        bundle.AddTemplate(kit.Key + ".prefab", root);
        bundle.AddMesh("shared/cube.mesh", cube);
        bundle.AddMesh("shared/ball.mesh", ball);
        foreach ((string name, Mesh mesh) in baked)
        {
            bundle.AddMesh(name, mesh);
        }

        foreach ((string name, Material material) in materials)
        {
            bundle.AddMaterial(name, material);
        }

        bundle.AddClip(meshes + "idle.clip", idle);
        for (int i = 0; i < steps.Length; i++)
        {
            bundle.AddClip(meshes + StepName(i + 1) + ".clip", steps[i]);
        }

        bundle.AddController(meshes + "kit.controller", controller);
    }

    /// <summary>A part's object at its path under <paramref name="under"/> (the steps before it made when missing), placed, turned and sized.</summary>
    private static SceneObject PartObject(Transform under, Part part, Mesh mesh)
    {
        Transform parent = under;
        string[] steps = part.Name.Split('/');
        foreach (string step in steps[..^1])
        {
            if (parent.Find(step) is not { } next)
            {
                var made = new SceneObject(step, scene: null);
                made.Transform.SetParent(parent, worldPositionStays: false);
                next = made.Transform;
            }

            parent = next;
        }

        var o = new SceneObject(part.Leaf, scene: null);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = part.At;
        o.Transform.LocalEulerAngles = part.Turn;
        o.Transform.LocalScale = mesh.Name == part.Leaf ? Vector3.One : part.Size;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { Name = part.Leaf, Color = part.Colour };
        return o;
    }

    /// <summary>A copy of the unit cube at the part's size, named after the part: its object keeps scale 1.</summary>
    private static Mesh Baked(Mesh cube, Part part)
    {
        var mesh = new Mesh { Name = part.Leaf };
        mesh.Vertices = [.. cube.Vertices.Select(v => v * part.Size)];
        mesh.Normals = cube.Normals;
        mesh.Uv = cube.Uv;
        mesh.Triangles = cube.Triangles;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The local turn of the photo frame's group "总" under "Obj/Anim" that makes it face the photo view's camera (on
    /// the world's -x side, looking along +x) once the view has turned the model by <see cref="s_photoViewTurn"/>; the kit
    /// browser then shows it in a three-quarter view.
    /// </summary>
    private static Quaternion FacingPhotoCamera()
    {
        var root = new SceneObject("turn", scene: null);
        var obj = new SceneObject("Obj", scene: null);
        var frame = new SceneObject("总", scene: null);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        frame.Transform.SetParent(obj.Transform, worldPositionStays: false);
        root.Transform.LocalEulerAngles = s_photoViewTurn;
        obj.Transform.LocalEulerAngles = s_kitTurn;
        var facing = new SceneObject("facing", scene: null);
        facing.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        frame.Transform.Rotation = facing.Transform.Rotation;
        Quaternion turn = frame.Transform.LocalRotation;
        EngineObject.DestroyImmediate(root);
        EngineObject.DestroyImmediate(facing);
        return turn;
    }

    /// <summary>
    /// The photo-frame kit's printable model: its parts under "Obj", in millimetres (the photo view shows its models
    /// at a hundredth, so "Obj" is scaled back), the face "Obj/front" where the relief goes.
    /// </summary>
    private static void AddPrintBundle(Package package, Kit kit, Mesh cube)
    {
        PackageBundle bundle = package.AddBundle(Root + "kits/" + PrintKey(kit) + ".prefab");
        var root = new SceneObject(PrintKey(kit), scene: null);
        var obj = new SceneObject("Obj", scene: null);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        obj.Transform.LocalScale = new Vector3(1f / PhotoViewScale);
        obj.Transform.LocalPosition = PrintStage / PhotoViewScale;
        var materials = new List<(string Name, Material Material)>();
        var meshes = new List<(string Name, Mesh Mesh)>();
        foreach (Part part in kit.Print!)
        {
            // Sized in their meshes: the face is turned, and what is put under it keeps its own scale.
            Mesh mesh = Baked(cube, part);
            meshes.Add((PrintKey(kit) + "/" + part.Leaf.ToLowerInvariant() + ".mesh", mesh));
            SceneObject o = PartObject(obj.Transform, part, mesh);
            materials.Add((PrintKey(kit) + "/" + part.Leaf.ToLowerInvariant() + ".mat", o.GetComponent<MeshRenderer>()!.SharedMaterial!));
        }

        foreach ((string name, Mesh mesh) in meshes)
        {
            bundle.Reserve(mesh, name);
        }

        foreach ((string name, Material material) in materials)
        {
            bundle.Reserve(material, name);
        }

        bundle.AddTemplate(PrintKey(kit) + ".prefab", root);
        foreach ((string name, Mesh mesh) in meshes)
        {
            bundle.AddMesh(name, mesh);
        }

        foreach ((string name, Material material) in materials)
        {
            bundle.AddMaterial(name, material);
        }
    }

    // The assembled pose: every part in place and shown.
    private static AnimationClip IdleClip(Kit kit)
    {
        var clip = new AnimationClip { Length = 0.1f };
        foreach (Part part in kit.Parts)
        {
            Place(clip, part, AnimationCurve.Constant(0f, 0.1f, part.At.Y));
            clip.SetCurve(part.Name, "SceneObject", "active", AnimationCurve.Constant(0f, 0.1f, 1f));
        }

        return clip;
    }

    // Step k: the parts before k in place, part k dropping into its place, the parts after it not yet there.
    private static AnimationClip StepClip(Kit kit, int k)
    {
        var clip = new AnimationClip { Length = StepSeconds };
        for (int i = 0; i < kit.Parts.Length; i++)
        {
            Part part = kit.Parts[i];
            AnimationCurve height = i == k
                ? AnimationCurve.EaseInOut(0f, part.At.Y + DropHeight, StepSeconds, part.At.Y)
                : AnimationCurve.Constant(0f, StepSeconds, part.At.Y);
            Place(clip, part, height);
            clip.SetCurve(part.Name, "SceneObject", "active", AnimationCurve.Constant(0f, StepSeconds, i <= k ? 1f : 0f));
        }

        return clip;
    }

    private static void Place(AnimationClip clip, Part part, AnimationCurve height)
    {
        clip.SetCurve(part.Name, "Transform", "localPosition.x", AnimationCurve.Constant(0f, height.Length(), part.At.X));
        clip.SetCurve(part.Name, "Transform", "localPosition.y", height);
        clip.SetCurve(part.Name, "Transform", "localPosition.z", AnimationCurve.Constant(0f, height.Length(), part.At.Z));
    }

    private static float Length(this AnimationCurve curve) => curve.Keys.Count > 0 ? curve.Keys[^1].Time : 0f;

    private static byte[] Icon(Kit kit)
    {
        const int side = 128;
        var picture = new Texture2D(side, side);
        var pixels = new Color32[side * side];
        Color32 ring = kit.Icon.ToColor32(), fill = Color.Lerp(kit.Icon, Color.White, 0.6f).ToColor32(), clear = new(0, 0, 0, 0);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                float dx = x - (side / 2f) + 0.5f, dy = y - (side / 2f) + 0.5f, r = MathF.Sqrt((dx * dx) + (dy * dy));
                pixels[(y * side) + x] = r < 48 ? fill : r < 60 ? ring : clear;
            }
        }

        // The kit's parts drawn from the front, as blocks inside the disc.
        foreach (Part part in kit.Parts)
        {
            int x0 = (int)((side / 2f) + ((part.At.X - (part.Size.X / 2)) * 0.55f)), x1 = (int)((side / 2f) + ((part.At.X + (part.Size.X / 2)) * 0.55f));
            int y0 = (int)((side / 2f) + ((part.At.Y - (part.Size.Y / 2)) * 0.55f)), y1 = (int)((side / 2f) + ((part.At.Y + (part.Size.Y / 2)) * 0.55f));
            for (int y = Math.Max(0, y0); y < Math.Min(side, y1); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(side, x1); x++)
                {
                    pixels[(y * side) + x] = part.Colour.ToColor32();
                }
            }
        }

        picture.SetPixels32(pixels);
        return picture.EncodeToPng();
    }

    private static Texture2D? s_bg1;
    private static Texture2D? s_bg2;

    /// <summary>Puts the two step-button backgrounds into the scene's bundle, before the scene that draws them.</summary>
    public static void AddSceneAssets(PackageBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        s_bg1 = bundle.AddTexture("science/bg1.png", Solid(s_light, "bg1"));
        s_bg2 = bundle.AddTexture("science/bg2.png", Solid(s_blue, "bg2"));
    }

    /// <summary>Builds the "Science" scene into the scene being loaded; <see cref="AddSceneAssets"/> comes first.</summary>
    public static void BuildScene()
    {
        Texture2D bg1 = s_bg1 ?? throw new InvalidOperationException("the science scene's assets are not in its bundle yet");
        Texture2D bg2 = s_bg2!;
        int layer = Layers.Ensure(ScienceMainView.ModelLayerName, 9);
        var root = new SceneObject(nameof(ScienceMainView));
        root.SetActive(false);
        BaseView view = root.AddComponent<BaseView>();
        view.scriptName = nameof(ScienceMainView);

        // The 3D view: the models' parent at the origin, the camera 250 in front of it.
        SceneObject model3D = Child(root, "model3D");
        Reference(model3D, model3D.Transform);
        // Raised and scaled so that the kit sits above the panels, in the camera's upper half.
        SceneObject modelMesh = Child(model3D, "modelMesh");
        modelMesh.Transform.LocalPosition = new Vector3(0f, 28f, 0f);
        modelMesh.Transform.LocalScale = new Vector3(0.55f);
        modelMesh.Layer = layer;
        Reference(modelMesh, modelMesh.Transform);
        SceneObject cameraObject = Child(model3D, "exhibitionCamera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -250f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.FieldOfView = ScienceMainView.FIELDOFVIEW_DEFAULT;
        camera.FarClipPlane = 2000f;
        camera.CullingMask = 1 << layer;
        Reference(cameraObject, camera);
        SceneObject ctrlObject = Child(model3D, "cameraCtrl");
        CameraCtrl ctrl = ctrlObject.AddComponent<CameraCtrl>();
        ctrl.camera = camera;
        ctrl.showObj = modelMesh.Transform;
        Reference(ctrlObject, ctrl);
        SceneObject light = Child(model3D, "Light");
        light.Transform.EulerAngles = new Vector3(40f, 30f, 0f);
        light.AddComponent<Light>().CullingMask = 1 << layer;

        Transform canvas = ViewCanvas(root);

        // The touch area over the model goes first, under every other control.
        TouchArea(canvas, "modeleventTrigger", 780f, 240f);

        RectTransform back = Node(canvas, "backBtn", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -100f), new Vector2(220f, 100f));
        Reference(back.SceneObject, LabelButton(back, "‹ 返回 Back", s_blue, Color.White, 40));
        Label(canvas, "Title", "科学套件 Science kits", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(620f, 100f), 52, Color.White, TextAnchor.MiddleCenter);

        // The two step-button backgrounds, hidden: the light one with a black label, the blue one with a white label.
        Image hidden1 = Hidden(canvas, "bg1", bg1);
        Reference(hidden1.SceneObject, hidden1);
        Image hidden2 = Hidden(canvas, "bg2", bg2);
        Reference(hidden2.SceneObject, hidden2);

        InfoPanel(canvas);
        DetailsPanel(canvas, bg1);
        root.SetActive(true);
        PhotoView();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>The scale of the photo view's 3D root: its models are seen at a hundredth, as the phone's display models are made.</summary>
    public const float PhotoViewScale = 0.01f;

    /// <summary>
    /// Where the printable model stands in the photo view: away from the origin, where the loaded templates keep their
    /// originals on the default layer that its photo camera draws.
    /// </summary>
    private static readonly Vector3 PrintStage = new(0f, 0f, -3000f);

    /// <summary>
    /// The photo-frame view <see cref="SciencePhotoView"/>, hidden until the kit browser hands a photo-frame kit over:
    /// its 3D view (the models' parent, the exhibition camera 250 in front of it on the world's -x side, a light
    /// that grazes the photo face), the photo camera over the printable model, the relief material, and its UI
    /// (back, next and the front photo slot).
    /// </summary>
    private static void PhotoView()
    {
        int layer = Layers.Ensure(ScienceMainView.ModelLayerName, 9);
        int front = Layers.Ensure(nameof(SciencePhotoView.FaceType.Front), SciencePhotoView.FrontLayerNumber);
        var root = new SceneObject(nameof(SciencePhotoView));
        root.SetActive(false);
        BaseView view = root.AddComponent<BaseView>();
        view.scriptName = nameof(SciencePhotoView);
        view.hideInStart = true;

        SceneObject model3D = Child(root, "model3D");
        model3D.Transform.LocalScale = new Vector3(PhotoViewScale);
        Reference(model3D, model3D.Transform);
        // Raised so that the frame sits above the photo panel.
        SceneObject modelMesh = Child(model3D, "modelMesh");
        modelMesh.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        modelMesh.Layer = layer;
        Reference(modelMesh, modelMesh.Transform);
        SceneObject cameraObject = Child(model3D, "exhibitionCamera");
        cameraObject.Transform.LocalPosition = new Vector3(-250f, 0f, 0f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.FieldOfView = 62f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 20f;
        camera.CullingMask = (1 << layer) | (1 << front);
        Reference(cameraObject, camera);
        SceneObject ctrlObject = Child(model3D, "cameraMoveCtrl");
        CameraCtrl ctrl = ctrlObject.AddComponent<CameraCtrl>();
        ctrl.camera = camera;
        ctrl.showObj = modelMesh.Transform;
        Reference(ctrlObject, ctrl);

        // From the upper left and nearly along the face, so that a shallow relief shows in its shading.
        SceneObject light = Child(model3D, "Light");
        light.Transform.EulerAngles = new Vector3(35f, 30f, 0f);
        light.AddComponent<Light>().CullingMask = (1 << layer) | (1 << front);

        // The photo camera sees the printable model (in millimetres, at its stage) from in front of its tilted face.
        SceneObject photoCameraNode = Child(root, "photoCameraNode");
        Reference(photoCameraNode, photoCameraNode.Transform);
        SceneObject photoCamera = Child(photoCameraNode, "front");
        photoCamera.Transform.Position = PrintStage + (new Vector3(0f, 0.819f, -0.574f) * 210f);
        photoCamera.Transform.LookAt(PrintStage);
        Camera shot = photoCamera.AddComponent<Camera>();
        shot.Enabled = false;
        shot.ClearFlags = CameraClearFlags.SolidColor;
        shot.BackgroundColor = Color.Clear;
        shot.FieldOfView = 40f;
        shot.FarClipPlane = 1000f;
        shot.CullingMask = 1 << Layers.Default;
        SceneObject printLight = Child(photoCameraNode, "PrintLight");
        printLight.Transform.EulerAngles = new Vector3(20f, 50f, 0f);
        printLight.AddComponent<Light>().CullingMask = 1 << Layers.Default;

        // The relief material: the mesh renderer carries it and draws nothing.
        SceneObject material = Child(root, "hgMeshMaterial");
        MeshRenderer holder = material.AddComponent<MeshRenderer>();
        holder.SharedMaterial = new Material(BuiltinShaders.Lit) { Name = "relief", Color = new Color(0.82f, 0.8f, 0.76f) };
        holder.Enabled = false;
        Reference(material, holder);

        Transform canvas = ViewCanvas(root);

        TouchArea(canvas, "modeleventTrigger", 560f, 240f);

        RectTransform back = Node(canvas, "backBtn", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -100f), new Vector2(220f, 100f));
        Reference(back.SceneObject, LabelButton(back, "‹ 返回 Back", s_blue, Color.White, 40));
        Text title = Label(canvas, "modelName", "照片相框 Photo frame", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(620f, 100f), 52, Color.White, TextAnchor.MiddleCenter);
        Reference(title.SceneObject, title);

        RectTransform panel = Node(canvas, "photoPanel", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 560f));
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.SceneObject.AddComponent<Image>().Color = s_panel;
        Text desc = Label(panel, "modelDesc", "选一张照片做成浮雕 Pick a photo for the relief", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f), new Vector2(0f, 70f), 34, s_dim, TextAnchor.MiddleCenter);
        Reference(desc.SceneObject, desc);

        // The front slot: the pick button, the photo over it and the remove button, the last two shown once a photo is in.
        RectTransform slot = Node(panel, "frontFace", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -110f), new Vector2(330f, 400f));
        Reference(slot.SceneObject, slot);
        RectTransform pick = Node(slot, "Back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        LabelButton(pick, "+ 选择照片\nPick a photo", new Color(0.24f, 0.28f, 0.35f), Color.White, 34);
        RectTransform photo = Node(slot, "Photo", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        photo.OffsetMin = new Vector2(8f, 8f);
        photo.OffsetMax = new Vector2(-8f, -8f);
        photo.SceneObject.AddComponent<RawImage>().RaycastTarget = false;
        photo.SceneObject.SetActive(false);
        RectTransform remove = Node(slot, "RemoveBtn", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(80f, 80f));
        LabelButton(remove, "×", new Color(0.8f, 0.3f, 0.3f), Color.White, 56);
        remove.SceneObject.SetActive(false);

        RectTransform next = Node(panel, "nextBtn", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 60f), new Vector2(520f, 120f));
        Button nextButton = LabelButton(next, "下一步 Next", s_blue, Color.White, 42);
        nextButton.Interactable = false;
        Reference(next.SceneObject, nextButton);
        root.SetActive(true);
    }

    private static void InfoPanel(Transform canvas)
    {
        RectTransform panel = Node(canvas, "modelInfo", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 780f));
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.SceneObject.AddComponent<Image>().Color = s_panel;
        panel.SceneObject.AddComponent<CanvasGroup>();
        Reference(panel.SceneObject, panel);

        // Name, description: a vertical group under the top edge.
        RectTransform info = Node(panel, "group", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f), new Vector2(0f, 230f));
        info.OffsetMin = new Vector2(40f, info.OffsetMin.Y);
        info.OffsetMax = new Vector2(-40f, info.OffsetMax.Y);
        VerticalLayoutGroup group = info.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 12f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        Reference(info.SceneObject, group);
        Text name = Label(info, "modelName", string.Empty, Vector2.Zero, Vector2.Zero, new Vector2(0f, 80f), 56, Color.White, TextAnchor.MiddleLeft);
        Reference(name.SceneObject, name);
        Text desc = Label(info, "modelDesc", string.Empty, Vector2.Zero, Vector2.Zero, new Vector2(0f, 110f), 34, s_dim, TextAnchor.UpperLeft);
        desc.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Reference(desc.SceneObject, desc);

        // The suggestion tag, placed beside the name by the view.
        RectTransform suggest = Node(panel, "suggest", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(520f, 60f));
        suggest.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.6f, 0.4f);
        Label(suggest, "Text", string.Empty, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 30, Color.White, TextAnchor.MiddleCenter).RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        Reference(suggest.SceneObject, suggest);

        // The kit list between its two arrows.
        RectTransform left = Node(panel, "leftBtn", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -280f), new Vector2(90f, 220f));
        Reference(left.SceneObject, LabelButton(left, "‹", s_blue, Color.White, 72));
        RectTransform right = Node(panel, "rightBtn", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -280f), new Vector2(90f, 220f));
        Reference(right.SceneObject, LabelButton(right, "›", s_blue, Color.White, 72));
        RectTransform viewport = Node(panel, "scroll", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -280f), new Vector2(0f, 220f));
        viewport.OffsetMin = new Vector2(130f, viewport.OffsetMin.Y);
        viewport.OffsetMax = new Vector2(-130f, viewport.OffsetMax.Y);
        viewport.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.15f);
        viewport.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = Node(viewport, "parentNode", new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(1300f, 0f));
        content.Pivot = new Vector2(0f, 1f);
        HorizontalLayoutGroup row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        row.Padding = new RectOffset(10, 10, 10, 10);
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        Reference(content.SceneObject, content);
        ScrollRect scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = false;
        Reference(viewport.SceneObject, scroll);

        // The list entry template: a face, the kit's icon and the highlight frame.
        RectTransform item = Node(content, "itemTemp", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(200f, 200f));
        Image face = item.SceneObject.AddComponent<Image>();
        face.Color = new Color(0.24f, 0.28f, 0.35f);
        item.SceneObject.AddComponent<Button>().TargetGraphic = face;
        RectTransform selected = Node(item, "Selected", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        selected.OffsetMin = new Vector2(-6f, -6f);
        selected.OffsetMax = new Vector2(6f, 6f);
        Image frame = selected.SceneObject.AddComponent<Image>();
        frame.Color = new Color(0.35f, 0.75f, 1f, 0.85f);
        frame.RaycastTarget = false;
        RectTransform icon = Node(item, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.SceneObject.AddComponent<Image>().RaycastTarget = false;
        item.SceneObject.SetActive(false);
        Reference(item.SceneObject, item);

        // The actions: the course, and print (or print and buy for kits with electronics).
        RectTransform course = Node(panel, "course", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 150f), new Vector2(300f, 110f));
        Reference(course.SceneObject, LabelButton(course, "组装课程 Course", s_light, Color.Black, 36));
        RectTransform print = Node(panel, "printBtn", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 150f), new Vector2(500f, 110f));
        Reference(print.SceneObject, LabelButton(print, "打印 Print", s_blue, Color.White, 40));
        RectTransform otherPrint = Node(panel, "otherPrintBtn", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 150f), new Vector2(240f, 110f));
        Reference(otherPrint.SceneObject, LabelButton(otherPrint, "打印 Print", s_blue, Color.White, 40));
        RectTransform buy = Node(panel, "buyBtn", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 150f), new Vector2(240f, 110f));
        Reference(buy.SceneObject, LabelButton(buy, "购买 Buy", new Color(0.85f, 0.45f, 0.2f), Color.White, 40));
        Text buyLabel = Label(panel, "buyLabel", "含电子件 Electronics sold separately", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(500f, 60f), 28, s_dim, TextAnchor.MiddleCenter);
        Reference(buyLabel.SceneObject, buyLabel.RectTransform!);
    }

    private static void DetailsPanel(Transform canvas, Texture2D stepFace)
    {
        RectTransform panel = Node(canvas, "detailsInfo", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 520f));
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.SceneObject.AddComponent<Image>().Color = s_panel;
        panel.SceneObject.AddComponent<CanvasGroup>();
        Reference(panel.SceneObject, panel);

        Text current = Label(panel, "animCurNum", "1", new Vector2(0.5f, 1f), new Vector2(-80f, -30f), new Vector2(110f, 90f), 64, Color.White, TextAnchor.MiddleRight);
        Reference(current.SceneObject, current);
        Label(panel, "of", "/", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(40f, 90f), 64, s_dim, TextAnchor.MiddleCenter);
        Text total = Label(panel, "animTotleNum", "1", new Vector2(0.5f, 1f), new Vector2(80f, -30f), new Vector2(110f, 90f), 64, Color.White, TextAnchor.MiddleLeft);
        Reference(total.SceneObject, total);

        // The step progress: a bar filled to the step reached.
        RectTransform bar = Node(panel, "slider", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(0f, 24f));
        bar.OffsetMin = new Vector2(60f, bar.OffsetMin.Y);
        bar.OffsetMax = new Vector2(-60f, bar.OffsetMax.Y);
        bar.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.34f, 0.4f);
        RectTransform fillArea = Node(bar, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RectTransform fill = Node(fillArea, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>().Color = new Color(0.35f, 0.75f, 1f);
        GuiSlider slider = bar.SceneObject.AddComponent<GuiSlider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        Reference(bar.SceneObject, slider);

        string[] names = ["upBtn_", "retryBtn_", "nextBtn_"];
        string[] labels = ["上一步 Prev", "重播 Replay", "下一步 Next"];
        for (int i = 0; i < names.Length; i++)
        {
            RectTransform step = Node(panel, names[i], new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f + (i * 330f), -220f), new Vector2(300f, 110f));
            Button button = LabelButton(step, labels[i], Color.White, Color.Black, 36);
            ((Image)button.TargetGraphic!).Sprite = Sprite.Create(stepFace);
            Reference(step.SceneObject, button);
        }

        RectTransform comb = Node(panel, "combBtn", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(500f, 110f));
        Reference(comb.SceneObject, LabelButton(comb, "组装图 Assembled", s_blue, Color.White, 38));
        panel.SceneObject.SetActive(false);
    }

    private static Image Hidden(Transform canvas, string name, Texture2D texture)
    {
        RectTransform node = Node(canvas, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(4f, 4f));
        Image image = node.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(texture);
        image.Enabled = false;
        return image;
    }

    private static Texture2D Solid(Color colour, string name)
    {
        var texture = new Texture2D(4, 4) { Name = name };
        texture.SetPixels32([.. Enumerable.Repeat(colour.ToColor32(), 16)]);
        texture.Apply();
        return texture;
    }
}
