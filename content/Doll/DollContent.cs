/*
 * Makes the doll mode's assets in code, through separate entry points. AddTo puts the
 * configuration, one bundle per entry of s_bodies and the base into a package, while AddFiles
 * writes the icons as loose files; the configuration takes its paths from the same helpers, so
 * that they match what is stored. AvatarPackage builds a ZIP of head and hair on its own, with a
 * scratch package for the expression bundles. BuildScene makes the view's objects panel by panel
 * and activates the view only when they are complete. The parts share static tables: the bodies,
 * the state names and the colours.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Doll;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Ky.Content.Scenes.SceneParts;

namespace Ky.Content.Doll;

/// <summary>
/// The doll mode's content: its configuration (three bodies), a template bundle per body (parts of boxes
/// and balls and the "head_flag" where the head sits), the base with its name plate "字", an icon per body,
/// the sample avatar package (head, hair, their pictures and the head's expression bundles) and the
/// "Doll" scene with the view <see cref="DollMainView"/> and every reference it binds.
/// </summary>
public static class DollContent
{
    /// <summary>The configuration resource as the launcher names it.</summary>
    public const string ConfigPath = EntryUIMainView.DollConfigPath;

    public const string Root = "resdb/scene/doll/";

    /// <summary>The head's expression states: the rest pose and one an expression button.</summary>
    public static readonly string[] States = ["Idle", "kiss", "puff", "fear", "smile", "yawning", "blink"];

    private static readonly System.Text.Json.JsonSerializerOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly Color s_background = new(0.93f, 0.9f, 0.86f);
    private static readonly Color s_panel = new(1f, 1f, 1f, 0.96f);
    private static readonly Color s_blue = new(0.2f, 0.45f, 0.8f);
    private static readonly Color s_light = new(0.9f, 0.92f, 0.95f);
    private static readonly Color s_ink = new(0.15f, 0.17f, 0.22f);

    /// <summary>A body: its configuration fields and the colours of its clothes.</summary>
    private sealed record Body(string Key, string Name, bool Girl, Color Top, Color Bottom, bool Dress);

    /// <summary>
    /// The order here is the order of the configuration's items, of BundlePaths and of
    /// TemplatePaths. Key goes into the bundle path, template name, icon path, material names and
    /// uuid, so it must be unique: "suit" gives "body/suit.prefab.ab", "icons/suit.png" and
    /// "doll-suit".
    /// </summary>
    private static readonly Body[] s_bodies =
    [
        new("dress", "连衣裙 Dress", true, new(0.9f, 0.4f, 0.5f), new(0.9f, 0.4f, 0.5f), true),
        new("suit", "西装 Suit", false, new(0.2f, 0.3f, 0.55f), new(0.15f, 0.15f, 0.2f), false),
        new("sport", "运动服 Sportswear", false, new(0.3f, 0.7f, 0.4f), new(0.25f, 0.3f, 0.35f), false),
    ];

    /// <summary>Height of the "head_flag" above a body's feet.</summary>
    public const float NeckHeight = 100f;

    /// <summary>The configuration's bundle, the bodies' bundles and the base's.</summary>
    public static IReadOnlyList<string> BundlePaths => [ConfigPath.ToLowerInvariant(), DollMainView.BasePath, .. s_bodies.Select(b => ShowsPath(b) + ".ab")];

    /// <summary>The templates of the bodies and the base, one a bundle.</summary>
    public static IReadOnlyList<string> TemplatePaths => ["base.prefab", .. s_bodies.Select(b => b.Key + ".prefab")];

    /// <summary>
    /// The path the configuration names, such as "resdb/scene/doll/body/dress.prefab". The bundle
    /// is stored under the same path with ".ab" added, so the two stay matched only while both come
    /// from here.
    /// </summary>
    private static string ShowsPath(Body body) => Root + "body/" + body.Key + ".prefab";

    private static string IconPath(Body body) => Root + "icons/" + body.Key + ".png";

    public static void AddTo(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        package.AddBundle(ConfigPath.ToLowerInvariant()).AddText("doll.json", ConfigText());
        // One unit cube and one ball of diameter 1 serve all the solid parts, so a part's scale is
        // its size. The same two meshes go into the base's and each body's bundle, so no bundle
        // needs another for its geometry.
        Mesh cube = PrimitiveMeshes.Cube(1f);
        Mesh ball = PrimitiveMeshes.Sphere(0.5f, 24, 12);
        foreach (Body body in s_bodies)
        {
            AddBodyBundle(package, body, cube, ball);
        }

        AddBaseBundle(package, cube, ball);
    }

    /// <summary>The bodies' icons, as plain package files.</summary>
    public static void AddFiles(IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (Body body in s_bodies)
        {
            files[IconPath(body)] = Icon(body);
        }
    }

    /// <summary>The configuration text: one item a body.</summary>
    public static string ConfigText()
    {
        var items = new JsonArray();
        foreach (Body body in s_bodies)
        {
            // Both model fields name the same template, so the shown and the printed body are one
            // model. "icon" must equal the path AddFiles stores, and "sex" is true for a girl.
            items.Add(new JsonObject
            {
                ["uuid"] = "doll-" + body.Key,
                ["name"] = body.Name,
                ["icon"] = IconPath(body),
                ["sex"] = body.Girl,
                ["resModelShows"] = ShowsPath(body),
                ["resModelPrint"] = ShowsPath(body),
                ["desc"] = body.Name,
            });
        }

        return new JsonObject { ["itemList"] = items }.ToJsonString(s_json);
    }

    private static void AddBodyBundle(Package package, Body body, Mesh cube, Mesh ball)
    {
        PackageBundle bundle = package.AddBundle(ShowsPath(body) + ".ab");
        var root = new SceneObject(body.Key, scene: null);
        Material top = new(BuiltinShaders.Lit) { Name = body.Key + "_top", Color = body.Top };
        Material bottom = new(BuiltinShaders.Lit) { Name = body.Key + "_bottom", Color = body.Bottom };
        Material skin = new(BuiltinShaders.Lit) { Name = body.Key + "_skin", Color = new Color(0.98f, 0.82f, 0.7f) };
        // Positions are part centres, and heights count up from the ground at 0. The torso,
        // centred at 72 and 46 high, spans 49 to 95, and the neck spans 90 to 102, so no gap shows
        // between them. Changing one height means checking its neighbours.
        Part(root, "Torso", cube, top, new Vector3(0f, 72f, 0f), new Vector3(40f, 46f, 24f));
        Part(root, "Neck", ball, skin, new Vector3(0f, 96f, 0f), new Vector3(14f, 12f, 14f));
        Part(root, "ArmLeft", cube, top, new Vector3(-27f, 74f, 0f), new Vector3(11f, 40f, 12f));
        Part(root, "ArmRight", cube, top, new Vector3(27f, 74f, 0f), new Vector3(11f, 40f, 12f));
        Part(root, "HandLeft", ball, skin, new Vector3(-27f, 52f, 0f), new Vector3(11f, 11f, 11f));
        Part(root, "HandRight", ball, skin, new Vector3(27f, 52f, 0f), new Vector3(11f, 11f, 11f));
        if (body.Dress)
        {
            // The skirt spans 25 to 51 and the bare legs 1 to 27, so the legs end inside the
            // skirt. The trouser legs of the other case span 0 to 50 and reach 1 unit into the
            // torso.
            Part(root, "Skirt", cube, bottom, new Vector3(0f, 38f, 0f), new Vector3(52f, 26f, 32f));
            Part(root, "LegLeft", cube, skin, new Vector3(-9f, 14f, 0f), new Vector3(11f, 26f, 12f));
            Part(root, "LegRight", cube, skin, new Vector3(9f, 14f, 0f), new Vector3(11f, 26f, 12f));
        }
        else
        {
            Part(root, "LegLeft", cube, bottom, new Vector3(-10f, 25f, 0f), new Vector3(16f, 50f, 18f));
            Part(root, "LegRight", cube, bottom, new Vector3(10f, 25f, 0f), new Vector3(16f, 50f, 18f));
        }

        // An empty object that only marks a place: at height 100 it lies inside the neck ball,
        // whose top is at 102, so a head put there overlaps the neck.
        var flag = new SceneObject("head_flag", scene: null);
        flag.Transform.SetParent(root.Transform, worldPositionStays: false);
        flag.Transform.LocalPosition = new Vector3(0f, NeckHeight, 0f);

        // The template goes first: a template path loads the bundle's first asset.
        bundle.Reserve(cube, "shared/cube.mesh");
        bundle.Reserve(ball, "shared/ball.mesh");
        foreach (Material material in (Material[])[top, bottom, skin])
        {
            bundle.Reserve(material, "materials/" + material.Name + ".mat");
        }

        // The template refers to meshes and materials whose paths are so far only reserved; the
        // calls that follow add them. Each path must be spelled the same in its Reserve and its
        // Add call, with the same object.
        bundle.AddTemplate(body.Key + ".prefab", root);
        bundle.AddMesh("shared/cube.mesh", cube);
        bundle.AddMesh("shared/ball.mesh", ball);
        foreach (Material material in (Material[])[top, bottom, skin])
        {
            bundle.AddMaterial("materials/" + material.Name + ".mat", material);
        }
    }

    // The base: a round stand 1/800 of its shown size (the view scales it by 800) with the plate "字" on its front.
    private static void AddBaseBundle(Package package, Mesh cube, Mesh ball)
    {
        PackageBundle bundle = package.AddBundle(DollMainView.BasePath);
        var root = new SceneObject("base", scene: null);
        Material stand = new(BuiltinShaders.Lit) { Name = "base_stand", Color = new Color(0.55f, 0.42f, 0.32f) };
        Material plate = new(BuiltinShaders.Lit) { Name = "base_plate", Color = new Color(0.95f, 0.88f, 0.6f) };
        Part(root, "Stand", ball, stand, Vector3.Zero, new Vector3(0.13f, 0.022f, 0.13f));
        // The plate: one face towards the camera whose texture coordinates run 0 to 1, for the name's relief.
        Mesh face = PrimitiveMeshes.Quad(0.07f, 0.0175f);
        face.Name = "plate";
        // The stand's front lies at z = 0.065, half of 0.13, so 0.0662 puts the plate just in
        // front of it and not inside. The quad already has its final size, hence the scale of one;
        // times 800 it shows as 56 by 14.
        Part(root, "字", face, plate, new Vector3(0f, 0f, 0.0662f), Vector3.One);
        // A half turn about the vertical axis makes the quad face +z. Find cannot return null, as
        // the plate was added under this name one step before.
        root.Transform.Find("字")!.LocalRotation = new Quaternion(0f, 1f, 0f, 0f);
        bundle.Reserve(cube, "shared/cube.mesh");
        bundle.Reserve(ball, "shared/ball.mesh");
        bundle.Reserve(face, "shared/plate.mesh");
        bundle.Reserve(stand, "materials/base_stand.mat");
        bundle.Reserve(plate, "materials/base_plate.mat");
        bundle.AddTemplate("base.prefab", root);
        bundle.AddMesh("shared/cube.mesh", cube);
        bundle.AddMesh("shared/ball.mesh", ball);
        bundle.AddMesh("shared/plate.mesh", face);
        bundle.AddMaterial("materials/base_stand.mat", stand);
        bundle.AddMaterial("materials/base_plate.mat", plate);
    }

    private static void Part(SceneObject root, string name, Mesh mesh, Material material, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name, scene: null);
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// The sample avatar package: "head.mdl" and "head.jpg", "hair.mdl" and "hair.png", and the head's
    /// expression bundle for each of <paramref name="platforms"/> ("head_{platform}.ab"); <paramref name="leave"/>
    /// names entries to leave out.
    /// </summary>
    public static byte[] AvatarPackage(IEnumerable<string>? platforms = null, params string[] leave)
    {
        var entries = new List<(string Name, byte[] Bytes)>
        {
            ("head.mdl", Model(HeadMesh())),
            ("head.jpg", Face().EncodeToJpg(90)),
            ("hair.mdl", Model(HairMesh())),
            ("hair.png", Solid(64, new Color32(90, 55, 35, 255)).EncodeToPng()),
        };
        // A scratch package, used only to create the expression bundles, whose bytes become ZIP
        // entries. Without a platform list, only the running platform gets a bundle.
        var bundles = new Package();
        foreach (string platform in platforms ?? [Platform.Runtime.Application.PlatformName])
        {
            entries.Add(($"head_{platform}.ab", ExpressionBundle(bundles, platform)));
        }

        // The entries are made even when they are to be left out, because leave only filters the
        // finished list; names must match exactly, case included.
        return Zip(entries.Where(e => !leave.Contains(e.Name)));
    }

    /// <summary>A ZIP archive of the entries, in order.</summary>
    public static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var stream = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so this block must
        // end before the stream is read; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, byte[] bytes) in entries)
            {
                // A fixed time, so that the same entries give the same bytes.
                ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Fastest);
                // Must be set before Open: in create mode an entry's time is frozen once it has
                // been opened for writing.
                entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using Stream sink = entry.Open();
                sink.Write(bytes);
            }
        }

        return stream.ToArray();
    }

    // A ball a little taller than wide, sitting on the neck; its face looks along +z (u = 0.25).
    private static Mesh HeadMesh()
    {
        Mesh mesh = PrimitiveMeshes.Sphere(25f, 40, 20);
        // Stretched by 1.08 and raised by 26, the ball of radius 25 spans y = -1 to 53, so the
        // origin lies just inside its lower end, where it meets the neck. The bounds are
        // recomputed because the vertices moved.
        mesh.Vertices = [.. mesh.Vertices.Select(v => new Vector3(v.X, (v.Y * 1.08f) + 26f, v.Z))];
        mesh.RecalculateBounds();
        return mesh;
    }

    // A cap over the head's top and back.
    private static Mesh HairMesh()
    {
        Mesh sphere = PrimitiveMeshes.Sphere(27.5f, 40, 20);
        Vector3[] normals = sphere.Normals;
        int[] triangles = sphere.Triangles;
        var kept = new List<int>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 n = (normals[triangles[t]] + normals[triangles[t + 1]] + normals[triangles[t + 2]]) / 3f;
            // Judges a triangle by the mean of its three normals, taken before the stretch: upward
            // ones stay, and backward ones down to below the middle. A front normal (0, 0, 1)
            // fails both tests and leaves the face free; (0, 0, -1) passes the second; (0, -0.8,
            // -0.6) at the nape is dropped.
            if (n.Y > 0.35f || (n.Z < -0.1f && n.Y > -0.55f))
            {
                kept.AddRange([triangles[t], triangles[t + 1], triangles[t + 2]]);
            }
        }

        // With the head's stretch and one more unit of lift, the cap tops out at 27.5 × 1.08 + 27
        // = 56.7, against 53 for the head. The vertices are all kept, so the indices in kept
        // remain valid.
        sphere.Vertices = [.. sphere.Vertices.Select(v => new Vector3(v.X, (v.Y * 1.08f) + 27f, v.Z))];
        sphere.Triangles = [.. kept];
        sphere.RecalculateBounds();
        return sphere;
    }

    private static byte[] Model(Mesh mesh)
    {
        Loader.Init();
        var geometry = new KyGeometry();
        geometry.Init(mesh);
        var save = new ModelLoader.Context(new MemoryStream(), new KyModel { geometry = geometry }, true, null, null, null, null, null);
        ((ModelLoader)Loader.GetLoader(Loader.Format.MDL)!).SaveImp(save);
        // The outcome is read from the context: an error there becomes an exception, so that a
        // failed save does not pass as a model; otherwise the bytes come from the memory stream in
        // data.
        return save.taskError is { } error
            ? throw new InvalidOperationException($"the sample avatar model cannot be written: {error}")
            : ((MemoryStream)save.data!).ToArray();
    }

    // The face on the head's texture: skin, two eyes, cheeks and a mouth around u = 0.25 (the +z side).
    private static Texture2D Face()
    {
        const int w = 256, h = 128;
        var pixels = new Color32[w * h];
        Color32 skin = new(250, 214, 186, 255), eye = new(40, 30, 30, 255), cheek = new(240, 160, 160, 255), mouth = new(200, 70, 80, 255);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Positions are fractions of the picture, so the features below do not depend on
                // its size. The first eye, at u = 0.215 and v = 0.58, is centred near x = 55, y =
                // 74 and is about 9 pixels wide and 13 high.
                float u = x / (float)w, v = y / (float)h;
                Color32 c = skin;
                // The pairs lie at equal distances from u = 0.25: 0.035 for the eyes, 0.06 for the
                // cheeks. The first match wins, and skin stays where none does.
                if (Near(u, v, 0.215f, 0.58f, 0.018f, 0.05f) || Near(u, v, 0.285f, 0.58f, 0.018f, 0.05f))
                {
                    c = eye;
                }
                else if (Near(u, v, 0.19f, 0.47f, 0.025f, 0.035f) || Near(u, v, 0.31f, 0.47f, 0.025f, 0.035f))
                {
                    c = cheek;
                }
                else if (Near(u, v, 0.25f, 0.40f, 0.03f, 0.025f))
                {
                    c = mouth;
                }

                pixels[(y * w) + x] = c;
            }
        }

        var picture = new Texture2D(w, h);
        picture.SetPixels32(pixels);
        return picture;
    }

    /// <summary>
    /// True inside an ellipse with centre (cu, cv) and half axes ru and rv, which must not be zero.
    /// For the first eye at its own height, u = 0.224 gives du = 0.5 and a sum of 0.25, inside; u =
    /// 0.242 gives 1.5 and 2.25, outside.
    /// </summary>
    private static bool Near(float u, float v, float cu, float cv, float ru, float rv)
    {
        float du = (u - cu) / ru, dv = (v - cv) / rv;
        return (du * du) + (dv * dv) < 1f;
    }

    private static Texture2D Solid(int side, Color32 colour)
    {
        var picture = new Texture2D(side, side);
        picture.SetPixels32([.. Enumerable.Repeat(colour, side * side)]);
        return picture;
    }

    // The bundle whose object carries the head's animator controller: the rest pose and the expressions, as head turns and squashes.
    private static byte[] ExpressionBundle(Package package, string platform)
    {
        string name = $"head_{platform}";
        PackageBundle bundle = package.AddBundle(name + ".ab");
        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        var clips = new List<AnimationClip>();
        foreach (string state in States)
        {
            AnimationClip clip = Expression(state);
            clips.Add(clip);
            layer.AddState(state, clip);
        }

        var root = new SceneObject(name, scene: null);
        root.AddComponent<Animator>().Controller = controller;
        bundle.Reserve(controller, "anim/head.controller");
        foreach (AnimationClip clip in clips)
        {
            // The path comes from the clip's name in lower case, so "Idle" becomes
            // "anim/idle.clip", while the controller's state keeps its capital. The same
            // expression is used again when the clip is added, and the two must agree.
            bundle.Reserve(clip, "anim/" + clip.Name.ToLowerInvariant() + ".clip");
        }

        bundle.AddTemplate(name + ".prefab", root);
        foreach (AnimationClip clip in clips)
        {
            bundle.AddClip("anim/" + clip.Name.ToLowerInvariant() + ".clip", clip);
        }

        bundle.AddController("anim/head.controller", controller);
        return bundle.ToBytes();
    }

    /// <summary>
    /// Each state moves one property to a peak and back. A name without an arm of its own, as
    /// "Idle" is, falls to the last one, a slow 3 degree nod over 2 seconds, so a new entry in
    /// States needs an arm to look different.
    /// </summary>
    private static AnimationClip Expression(string state)
    {
        (string Property, float Peak, float Seconds) motion = state switch
        {
            "kiss" => ("localEulerAngles.z", 12f, 1f),
            "puff" => ("localScale.x", 1.15f, 1f),
            "fear" => ("localEulerAngles.x", -10f, 0.8f),
            "smile" => ("localEulerAngles.z", -8f, 1f),
            "yawning" => ("localScale.y", 1.12f, 1.4f),
            "blink" => ("localScale.y", 0.94f, 0.4f),
            _ => ("localEulerAngles.x", 3f, 2f),
        };
        // The resting value depends on the property: 1 for a scale, since 0 would flatten the
        // head, and 0 for an angle.
        float rest = motion.Property.StartsWith("localScale", StringComparison.Ordinal) ? 1f : 0f;
        var clip = new AnimationClip { Name = state, Length = motion.Seconds, WrapMode = state == "Idle" ? WrapMode.Loop : WrapMode.Once };
        // Three keys: rest, peak at half time, rest. "blink" squashes the height from 1 to 0.94 at
        // 0.2 seconds and is back at 0.4. Equal ends let Idle loop without a jump.
        clip.SetCurve(string.Empty, "Transform", motion.Property,
            new AnimationCurve(new Keyframe(0f, rest), new Keyframe(motion.Seconds / 2f, motion.Peak), new Keyframe(motion.Seconds, rest)));
        return clip;
    }

    /// <summary>
    /// Paints a flat front view of the body on a clear ground, with y counted from the feet up and
    /// the clothes in the same colours as the model's. The first region that matches decides a
    /// pixel.
    /// </summary>
    private static byte[] Icon(Body body)
    {
        const int side = 128;
        var pixels = new Color32[side * side];
        Color32 top = body.Top.ToColor32(), bottom = body.Bottom.ToColor32(), skin = new(250, 214, 186, 255), clear = new(0, 0, 0, 0);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // Distance from the middle column, so each test below describes both halves at
                // once: dx < 20 covers x = 45 to 83.
                int dx = Math.Abs(x - (side / 2));
                Color32 c = clear;
                if (y >= 62 && y < 100 && dx < 20)
                {
                    c = top;
                }
                else if (y >= 62 && y < 96 && dx >= 22 && dx < 30)
                {
                    c = top;
                }
                else if (y >= 104 && y < 112 && dx < 6)
                {
                    c = skin;
                }
                else if (y >= 14 && y < 62 && (body.Dress ? dx < 24 - ((y - 14) / 8) : (dx is >= 2 and < 16)))
                {
                    // The dress widens downwards: integer division gives a limit of 24 at y = 14
                    // and 19 at y = 61. Below y = 40 it takes the skin colour, for the legs under
                    // the skirt. Trousers are two strips, dx 2 to 15, in the bottom colour all the
                    // way.
                    c = body.Dress && y < 40 ? skin : bottom;
                }

                pixels[(y * side) + x] = c;
            }
        }

        var picture = new Texture2D(side, side);
        picture.SetPixels32(pixels);
        return picture.EncodeToPng();
    }

    /// <summary>Builds the "Doll" scene into the scene being loaded.</summary>
    public static void BuildScene()
    {
        // The masks of the camera and the light are built from the index returned here, so the
        // layer number is not repeated below.
        int layer = Layers.Ensure(DollMainView.DollLayerName, 9);
        var root = new SceneObject(nameof(DollMainView));
        // Kept inactive while it is filled, so that the view does not wake before its objects and
        // references exist.
        root.SetActive(false);
        BaseView view = root.AddComponent<BaseView>();
        view.scriptName = nameof(DollMainView);

        // The 3D view: the doll root on a stage raised a little, the camera 250 in front of the stage's parent.
        SceneObject space = Child(root, "dollSpace");
        space.Layer = layer;
        SceneObject stage = Child(space, "stage");
        stage.Transform.LocalPosition = new Vector3(0f, 45f, 0f);
        SceneObject dollRoot = Child(stage, "doll");
        // Cancels the torso's centre height of 72: a body placed here at scale 1 has its torso
        // centred on the stage's origin and the ground under it at 45 - 72 = -27 in the space.
        dollRoot.Transform.LocalPosition = new Vector3(0f, -72f, 0f);
        Reference(dollRoot, dollRoot.Transform);
        SceneObject cameraObject = Child(space, "dollCamera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, 250f);
        // A half turn about the vertical axis: from z = 250 the camera looks back along -z, at the
        // side the face is on.
        cameraObject.Transform.LocalRotation = new Quaternion(0f, 1f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = s_background;
        camera.FieldOfView = 75f;
        camera.FarClipPlane = 2000f;
        // A bit mask, not an index: layer 9 would give 512. The light gets the same mask, which
        // confines both to the doll's layer.
        camera.CullingMask = 1 << layer;
        Reference(cameraObject, camera);
        SceneObject ctrlObject = Child(space, "cameraCtrl");
        CameraCtrl ctrl = ctrlObject.AddComponent<CameraCtrl>();
        ctrl.camera = camera;
        ctrl.showObj = dollRoot.Transform;
        Reference(ctrlObject, ctrl);
        SceneObject light = Child(space, "Light");
        light.Transform.EulerAngles = new Vector3(35f, 160f, 0f);
        light.AddComponent<Light>().CullingMask = 1 << layer;

        Transform canvas = ViewCanvas(root);

        // The pointer area over the doll goes first, under every other control.
        TouchArea(canvas, "dollEvent", 560f, 220f);

        ButtonAt(canvas, "backBtn", "‹ 返回 Back", new Vector2(0f, 1f), new Vector2(30f, -100f), new Vector2(240f, 100f), s_blue, Color.White);
        ButtonAt(canvas, "saveBtn", "保存 Save", new Vector2(1f, 1f), new Vector2(-30f, -100f), new Vector2(240f, 100f), s_blue, Color.White);
        Label(canvas, "Title", "人偶 Doll", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(520f, 100f), 52, s_ink, TextAnchor.MiddleCenter);

        InfoNode(canvas);
        // Stretched over the whole canvas, so the panels inside meet the same edges as they would
        // on the canvas itself, and one object can switch them all.
        RectTransform edit = Node(canvas, "editNode", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Reference(edit.SceneObject, edit);
        OptionNode(edit);
        RenameNode(edit);
        BodyNode(edit);
        EmojiNode(edit);
        root.SetActive(true);
        NameText();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    // The saved doll's actions, hidden while editing.
    private static void InfoNode(Transform canvas)
    {
        RectTransform panel = BottomPanel(canvas, "infoNode", 220f);
        string[] names = ["editBtn", "shareBtn", "moreBtn", "printBtn", "deleteBtn"];
        string[] labels = ["编辑 Edit", "分享 Share", "更多 More", "打印 Print", "删除 Delete"];
        // The two arrays run in parallel and must stay equally long and in the same order. A step
        // of 205 for a width of 190 leaves 15 between buttons; the fifth ends at 40 + 820 + 190 =
        // 1050.
        for (int i = 0; i < names.Length; i++)
        {
            Button button = ButtonAt(panel, names[i], labels[i], new Vector2(0f, 0.5f), new Vector2(40f + (i * 205f), 0f), new Vector2(190f, 110f), s_light, s_ink);
            if (names[i] == "deleteBtn")
            {
                button.SceneObject.SetActive(false);
            }
        }

        panel.SceneObject.SetActive(false);
    }

    private static void OptionNode(Transform edit)
    {
        // This edit panel stays active, while the rename, body and expression panels are switched
        // off when made, so it is the one seen first.
        RectTransform panel = BottomPanel(edit, "optionNode", 520f);
        Switch(panel, "hair", "有发 Hair", "无发 No hair", new Vector2(60f, 230f));
        Switch(panel, "base", "底座 Base", "无底座 No base", new Vector2(560f, 230f));
        ButtonAt(panel, "renameBtn", "命名 Name", Vector2.Zero, new Vector2(60f, 60f), new Vector2(300f, 120f), s_blue, Color.White);
        ButtonAt(panel, "bodyBtn", "身体 Body", Vector2.Zero, new Vector2(390f, 60f), new Vector2(300f, 120f), s_blue, Color.White);
        ButtonAt(panel, "emojiBtn", "表情 Face", Vector2.Zero, new Vector2(720f, 60f), new Vector2(300f, 120f), s_blue, Color.White);
    }

    // A switch: the button over two icons, the chosen one framed.
    private static void Switch(RectTransform panel, string key, string on, string off, Vector2 at)
    {
        RectTransform area = Node(panel, key + "Btn", Vector2.Zero, Vector2.Zero, at, new Vector2(460f, 200f));
        Image face = area.SceneObject.AddComponent<Image>();
        face.Color = new Color(0f, 0f, 0f, 0.04f);
        // Only this face takes pointer hits; the icons and the frame have theirs off, so that they
        // do not keep a click from the button.
        area.SceneObject.AddComponent<Button>().TargetGraphic = face;
        Reference(area.SceneObject, area.SceneObject.GetComponent<Button>());
        // The object names derive from key, which must not be empty: "hair" gives "hairBtn",
        // "hairIcon", "noHairIcon" and "bgHairIcon".
        string upper = char.ToUpperInvariant(key[0]) + key[1..];
        Image icon = Icon(area, key + "Icon", on, new Vector2(10f, 20f));
        Icon(area, "no" + upper + "Icon", off, new Vector2(235f, 20f));
        // Centred on the chosen icon: the view places it at (6, -3) from the icon's centre.
        RectTransform frame = Node(icon.RectTransform!, "bg" + upper + "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(231f, 176f));
        frame.Pivot = new Vector2(0.5f, 0.5f);
        Image outline = frame.SceneObject.AddComponent<Image>();
        outline.Color = new Color(0.35f, 0.75f, 1f, 0.45f);
        outline.RaycastTarget = false;
        // First among the icon's children, so the frame is drawn over the icon's picture but under
        // its label.
        frame.SetAsFirstSibling();
        Reference(frame.SceneObject, frame);
    }

    private static Image Icon(RectTransform area, string name, string text, Vector2 at)
    {
        // Pivoted at its centre, where the view puts the highlight frame.
        var size = new Vector2(215f, 160f);
        // The parameter at is the lower left corner, but the pivot becomes the centre, so half the
        // size is added: (10, 20) gives (117.5, 100).
        RectTransform node = Node(area, name, Vector2.Zero, Vector2.Zero, at + (size / 2f), size);
        node.Pivot = new Vector2(0.5f, 0.5f);
        Image image = node.SceneObject.AddComponent<Image>();
        image.Color = Color.White;
        image.RaycastTarget = false;
        Reference(node.SceneObject, image);
        Text label = Label(node, "Label", text, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 34, s_ink, TextAnchor.MiddleCenter);
        label.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        return image;
    }

    private static void RenameNode(Transform edit)
    {
        RectTransform panel = BottomPanel(edit, "renameNode", 420f);
        RectTransform field = Node(panel, "input", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(760f, 120f));
        field.SceneObject.AddComponent<Image>().Color = s_light;
        Text text = Label(field, "Text", string.Empty, Vector2.Zero, Vector2.One, new Vector2(20f, 0f), Vector2.Zero, 48, s_ink, TextAnchor.MiddleLeft);
        // The node's position already insets the left side by 20; this does the same on the right.
        // The hint gets equal insets, so it lies where typed text will.
        text.RectTransform!.OffsetMax = new Vector2(-20f, 0f);
        Text hint = Label(field, "Placeholder", "输入名字 Type a name", Vector2.Zero, Vector2.One, new Vector2(20f, 0f), Vector2.Zero, 48, new Color(0.55f, 0.57f, 0.6f), TextAnchor.MiddleLeft);
        hint.RectTransform!.OffsetMax = new Vector2(-20f, 0f);
        GuiInput input = field.SceneObject.AddComponent<GuiInput>();
        input.TextComponent = text;
        input.Placeholder = hint;
        Reference(field.SceneObject, input);
        Text count = Label(panel, "nameValue", "0/20", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(180f, 120f), 40, s_ink, TextAnchor.MiddleRight);
        Reference(count.SceneObject, count);
        ButtonAt(panel, "confirmBtn", "确定 OK", Vector2.Zero, new Vector2(560f, 60f), new Vector2(460f, 120f), s_blue, Color.White);
        ButtonAt(panel, "closeBtn", "取消 Cancel", Vector2.Zero, new Vector2(60f, 60f), new Vector2(460f, 120f), s_light, s_ink);
        panel.SceneObject.SetActive(false);
    }

    private static void BodyNode(Transform edit)
    {
        RectTransform scroll = SlidingPanel(edit, "bodyNode", 440f);
        RectTransform viewport = Node(scroll, "bodyScroll", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f), new Vector2(0f, 260f));
        viewport.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.05f);
        viewport.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = Node(viewport, "bodyContent", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(1200f, 0f));
        // Pivoted at the upper left, so the row starts at the left edge. Its width of 1200 is more
        // than the panel's 1080, which leaves room to scroll.
        content.Pivot = new Vector2(0f, 1f);
        HorizontalLayoutGroup row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.Padding = new RectOffset(24, 24, 20, 20);
        // The layout only places the buttons, which keep their own size. Three of 220, with 24
        // between them and at both ends, take 756; in height, 220 plus 20 above and below fills
        // the viewport's 260.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        Reference(content.SceneObject, content);
        ScrollRect list = viewport.SceneObject.AddComponent<ScrollRect>();
        list.Content = content;
        list.Viewport = viewport;
        list.Vertical = false;
        Reference(viewport.SceneObject, list);

        // The body button template, outside the list: a face, the body's icon and the highlight frame.
        RectTransform item = Node(scroll, "bodyItem", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(220f, 220f));
        Image face = item.SceneObject.AddComponent<Image>();
        face.Color = s_light;
        item.SceneObject.AddComponent<Button>().TargetGraphic = face;
        RectTransform selected = Node(item, "Selected", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The frame reaches 6 beyond the button on each side, and being made before the icon it is
        // drawn under it.
        selected.OffsetMin = new Vector2(-6f, -6f);
        selected.OffsetMax = new Vector2(6f, 6f);
        Image frame = selected.SceneObject.AddComponent<Image>();
        frame.Color = new Color(0.35f, 0.75f, 1f, 0.6f);
        frame.RaycastTarget = false;
        RectTransform icon = Node(item, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f));
        icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.SceneObject.AddComponent<Image>().RaycastTarget = false;
        item.SceneObject.SetActive(false);
        Reference(item.SceneObject, item);

        ButtonAt(scroll, "quitBodyBtn", "完成 Done", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(400f, 110f), s_blue, Color.White);
    }

    private static void EmojiNode(Transform edit)
    {
        RectTransform scroll = SlidingPanel(edit, "emojiNode", 440f);
        RectTransform content = Node(scroll, "emojiContent", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f), new Vector2(0f, 260f));
        Reference(content.SceneObject, content);
        // The order is that of States without its first entry: "Emoji_0" stands for "kiss",
        // States[1], and "Emoji_5" for "blink". Reordering one list means reordering the other.
        string[] labels = ["亲亲 Kiss", "鼓腮 Puff", "害怕 Fear", "微笑 Smile", "哈欠 Yawn", "眨眼 Blink"];
        for (int i = 0; i < labels.Length; i++)
        {
            // A step of 172 for a width of 156 leaves gaps of 16; the sixth button ends at 24 +
            // 860 + 156 = 1040, inside the panel's 1080, so this row needs no scrolling.
            RectTransform button = Node(content, "Emoji_" + i, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f + (i * 172f), -20f), new Vector2(156f, 220f));
            Image face = button.SceneObject.AddComponent<Image>();
            face.Color = s_light;
            button.SceneObject.AddComponent<Button>().TargetGraphic = face;
            RectTransform selected = Node(button, "Selected", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            selected.OffsetMin = new Vector2(-6f, -6f);
            selected.OffsetMax = new Vector2(6f, 6f);
            Image frame = selected.SceneObject.AddComponent<Image>();
            frame.Color = new Color(0.35f, 0.75f, 1f, 0.6f);
            frame.RaycastTarget = false;
            Text label = Label(button, "Label", labels[i], Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 30, s_ink, TextAnchor.MiddleCenter);
            label.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        }

        ButtonAt(scroll, "quitEmojiBtn", "完成 Done", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(400f, 110f), s_blue, Color.White);
    }

    // A bottom panel whose child "Scroll", as tall as the panel, slides in and out.
    private static RectTransform SlidingPanel(Transform parent, string name, float height)
    {
        RectTransform panel = Node(parent, name, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, height));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the centre, half the height is added to keep the lower edge on the
        // parent's: 220 for a height of 440.
        panel.AnchoredPosition = new Vector2(0f, height / 2f);
        // Clips the child where it moves beyond the panel, so that it seems to slide in from the
        // edge.
        panel.SceneObject.AddComponent<RectMask2D>();
        Reference(panel.SceneObject, panel);
        RectTransform scroll = Node(panel, "Scroll", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, height));
        scroll.Pivot = new Vector2(0.5f, 0.5f);
        scroll.SceneObject.AddComponent<Image>().Color = s_panel;
        panel.SceneObject.SetActive(false);
        // The caller gets the sliding child, not the panel, so that what it adds moves along.
        return scroll;
    }

    private static RectTransform BottomPanel(Transform parent, string name, float height)
    {
        RectTransform panel = Node(parent, name, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, height));
        // Pivoted at its lower edge, so the zero position rests it on the parent's. It is returned
        // active; a caller that wants it hidden switches it off.
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.SceneObject.AddComponent<Image>().Color = s_panel;
        Reference(panel.SceneObject, panel);
        return panel;
    }

    private static Button ButtonAt(Transform parent, string name, string text, Vector2 anchor, Vector2 at, Vector2 size, Color face, Color ink)
    {
        RectTransform node = Node(parent, name, anchor, anchor, at, size);
        Button button = LabelButton(node, text, face, ink, 38);
        Reference(node.SceneObject, button);
        return button;
    }

    /// <summary>
    /// The name renderer: a text camera that sees only its own canvas, which shows the name in white on a clear
    /// background; the view gives the camera its 512 × 512 target when it wakes.
    /// </summary>
    private static void NameText()
    {
        // A scene root of its own, not a child of the main view, and inactive until the two fields
        // at the end are set.
        var host = new SceneObject(nameof(DollTextView));
        host.SetActive(false);
        BaseView view = host.AddComponent<BaseView>();
        view.scriptName = nameof(DollTextView);

        SceneObject cameraObject = Child(host, "textCamera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = 1 << Layers.UI;
        camera.Depth = -10f;

        SceneObject canvasObject = Child(host, "nameCanvas");
        canvasObject.Layer = Layers.UI;
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        // Ties the canvas to the text camera; in overlay mode it would be drawn straight to the
        // screen and miss the camera's target.
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        RectTransform node = Platform.Samples.PlatformCheckScene.UINode(canvasObject.Transform, "name", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        node.Pivot = new Vector2(0.5f, 0.5f);
        Text label = node.SceneObject.AddComponent<Text>();
        label.FontSize = 120;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;

        // The bindings are listed by hand here, each under a field name taken with nameof, so a
        // renamed field is followed. "font" receives the Text component itself. Both must be in
        // the list before the host is activated.
        view.scriptFieldList.list.Add(new MonoScript.Field { name = nameof(DollTextView.font), type = TypedParam.Type.Object, value = new TypedParam { valueObject = label } });
        view.scriptFieldList.list.Add(new MonoScript.Field { name = nameof(DollTextView.camera), type = TypedParam.Type.Object, value = new TypedParam { valueObject = camera } });
        host.SetActive(true);
    }
}
