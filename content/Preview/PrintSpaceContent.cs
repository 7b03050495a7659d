/*
 * Builds three reusable object trees in code, registers them in one bundle and adds a sample scene
 * made from copies of them. AddTo is the way in: it adds the templates first, then hands the
 * resulting objects to BuildScene through the scene's callback. The templates hold the shapes,
 * markers, strips and labels, and BuildScene calls PrintPreviewUtils on the copies to fit them to
 * a panel and a model size. Child, Renderer, Strip and Label are the building blocks for the
 * trees.
 */
using System.Numerics;
using Ky.App.Preview;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Content.Preview;

/// <summary>
/// The print preview's print-space templates: "TempBounds" (a unit plate outline with its floor at y = 0,
/// corner and label markers, axis labels and six line strips), "TempGrid" (a floor grid) and "TempMesh" (a
/// model object with its size box strips and three size labels); and the scene "PrintSpace", which draws
/// one plate and one model with them, in millimetres.
/// </summary>
public static class PrintSpaceContent
{
    public const string SceneName = "PrintSpace";
    public const string BundlePath = "resdb/scene/printspace/printspace.vexa.ab";
    public const string ScenePath = "resdb/scene/printspace/printspace.vexa";
    public const string BoundsPath = "resdb/scene/printspace/tempbounds.prefab";
    public const string GridPath = "resdb/scene/printspace/tempgrid.prefab";
    public const string MeshPath = "resdb/scene/printspace/tempmesh.prefab";

    private static readonly Color LineColour = new(0.3f, 0.85f, 1f);
    private static readonly Color BoxColour = new(1f, 0.75f, 0.2f);

    public static void AddTo(Package package)
    {
        PackageBundle bundle = package.AddBundle(BundlePath);
        SceneObject bounds = bundle.AddTemplate(BoundsPath, TempBounds());
        SceneObject grid = bundle.AddTemplate(GridPath, TempGrid());
        SceneObject model = bundle.AddTemplate(MeshPath, TempMesh());
        // The callback uses the objects that AddTemplate returned, so the three templates have to
        // be added before the scene.
        bundle.AddScene(ScenePath, SceneName, _ => BuildScene(bounds, grid, model));
    }

    /// <summary>A unit plate outline: floor at y = 0 from -0.5 to 0.5 on x and z, a back wall, markers, labels and strips.</summary>
    public static SceneObject TempBounds()
    {
        // With scene: null the tree belongs to no scene. Child passes null too, so a template is
        // built whole outside any scene, while BuildScene leaves the argument out for its camera
        // and light.
        var root = new SceneObject("TempBounds", scene: null);
        SceneObject floor = Child(root, "Floor", Vector3.Zero);
        SceneObject plate = Child(floor, "Plate", Vector3.Zero);
        // A quarter turn about x lays the upright quad flat in the x-z plane.
        plate.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Renderer(plate, PrimitiveMeshes.Quad(), new Material(BuiltinShaders.Transparent) { Name = "Plate", Color = new Color(0.55f, 0.7f, 0.9f, 0.25f) });
        Child(floor, "pos_x", new Vector3(0, 0, -0.5f));
        // The markers follow print axes, where z is up: pos_y sits halfway along the left edge,
        // which runs along the engine's z, and pos_z below sits halfway up the wall.
        Child(floor, "pos_y", new Vector3(-0.5f, 0, 0));
        Child(floor, "LinePosLeftDown", new Vector3(-0.5f, 0, -0.5f));
        Child(floor, "LinePosRightDown", new Vector3(0.5f, 0, -0.5f));
        Child(floor, "LinePosRightUp", new Vector3(0.5f, 0, 0.5f));
        Child(floor, "LinePosLeftUp", new Vector3(-0.5f, 0, 0.5f));

        SceneObject side = Child(root, "Side", Vector3.Zero);
        // Centred at y = 0.5 and z = 0.5, a wall of unit height stands with its foot on the
        // floor's back edge.
        SceneObject wall = Child(side, "Wall", new Vector3(0, 0.5f, 0.5f));
        wall.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Renderer(wall, PrimitiveMeshes.Quad(), new Material(BuiltinShaders.Transparent) { Name = "Wall", Color = new Color(0.55f, 0.7f, 0.9f, 0.08f) });
        Child(side, "pos_z", new Vector3(-0.5f, 0.5f, 0.5f));

        SceneObject text = Child(root, "TextObj", Vector3.Zero);
        // At 0.002 the 400 by 80 text rectangle measures 0.8 by 0.16 units, in proportion to the
        // unit plate. The size labels in TempMesh use 0.35, which gives 140 by 28.
        Label(text, "text_x", "X", 0.002f);
        Label(text, "text_y", "Y", 0.002f);
        Label(text, "text_z", "Z", 0.002f);

        SceneObject lines = Child(root, "BoxLine", Vector3.Zero);
        foreach (string name in new[] { "Floor", "Roof", "LeftDown", "LeftUp", "RightDown", "RightUp" })
        {
            Strip(lines, name, LineColour);
        }

        return root;
    }

    /// <summary>A square floor grid of unit size at y = 0, drawn faintly.</summary>
    public static SceneObject TempGrid()
    {
        var root = new SceneObject("TempGrid", scene: null);
        // The plane lies 0.2 below its root, not level with it, so with both roots at the same
        // height it stays under the plate of TempBounds instead of sharing its surface.
        SceneObject plane = Child(root, "Plane", new Vector3(0, -0.2f, 0));
        plane.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Renderer(plane, PrimitiveMeshes.Quad(), new Material(BuiltinShaders.Transparent) { Name = "Grid", MainTexture = GridTexture(), Color = new Color(1, 1, 1, 0.5f) });
        return root;
    }

    /// <summary>A model object (its mesh is set when placed) with its size box strips and three size labels.</summary>
    public static SceneObject TempMesh()
    {
        var root = new SceneObject("TempMesh", scene: null);
        root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { Name = "Model", Color = PrintPreview3DView.DefaultModelColour };
        SceneObject size = Child(root, "MeshSize", Vector3.Zero);
        foreach (string name in new[] { "LineFloor", "LineRoof", "LineLeftDown", "LineLeftUp", "LineRightDown", "LineRightUp" })
        {
            Strip(size, name, BoxColour);
        }

        Label(size, "SizeTextX", "X:", 0.35f);
        // Object names and captions cross here: SizeTextY shows "Z:" and SizeTextZ shows "Y:",
        // because the engine's y is the height, which print axes call z.
        Label(size, "SizeTextY", "Z:", 0.35f);
        Label(size, "SizeTextZ", "Y:", 0.35f);
        return root;
    }

    /// <summary>
    /// Lays out the sample from copies, so that names, placement and scale set here leave the
    /// templates as they were.
    /// </summary>
    private static void BuildScene(SceneObject boundsTemplate, SceneObject gridTemplate, SceneObject modelTemplate)
    {
        var panel = new Vector3(220, 250, 220);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 420, -560);
        // The camera stands about 660 units from this point (350 down, 560 forward), so the far
        // plane of 3000 leaves ample room behind the plate.
        cameraObject.Transform.LookAt(new Vector3(0, 70, 0));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 3000;
        camera.BackgroundColor = new Color(0.13f, 0.14f, 0.17f);
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(50, 30, 0);
        light.AddComponent<Light>();

        SceneObject grid = EngineObject.Instantiate(gridTemplate);
        grid.Name = "Grid";
        SceneObject bounds = EngineObject.Instantiate(boundsTemplate);
        bounds.Name = "Bounds";
        PrintPreviewUtils.SetPrinterBoundInfo(bounds, grid, panel);
        PrintPreviewUtils.SetPrinterBoundLine(bounds, panel, 5, 10, false);

        SceneObject model = EngineObject.Instantiate(modelTemplate);
        model.Name = "Model";
        Mesh mesh = PrimitiveMeshes.Cube(1f);
        mesh.Name = "Model Block";
        // Relies on TempMesh putting a MeshFilter on the template's root; without one this line
        // fails.
        model.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        model.Transform.LocalScale = new Vector3(80, 60, 50);
        // Half the height of 60 lifts the centred block so that it rests on y = 0. It then spans x
        // from -60 to 20 and z from -15 to 35.
        model.Transform.Position = new Vector3(-20, 30, 10);
        // The bounds passed are those of the unscaled unit cube, so the size goes in separately
        // and must match the scale set above.
        PrintPreviewUtils.ShowModelBoundLine(model, mesh.Bounds, new Vector3(80, 60, 50));
    }

    /// <summary>
    /// Parents first and then sets the local position, so the position counts from the parent's
    /// origin.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name, scene: null);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    private static void Renderer(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// Makes a strip with colour, width and a material of its own but sets no points; the code that
    /// draws the box has to supply them.
    /// </summary>
    private static void Strip(SceneObject parent, string name, Color colour)
    {
        LineRenderer line = Child(parent, name, Vector3.Zero).AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(BuiltinShaders.Line) { Name = "Box Line" };
        line.StartColor = line.EndColor = colour;
        line.SetWidth(1.2f);
        // Points are read as world coordinates, so a scaled parent, such as the 80 by 60 by 50
        // model, does not stretch the box a second time.
        line.UseWorldSpace = true;
    }

    /// <summary>
    /// A label: an object whose placement the drawing code sets, holding a text on a canvas of its own in the
    /// world, <paramref name="scale"/> world units to a font pixel.
    /// </summary>
    private static void Label(SceneObject parent, string name, string text, float scale)
    {
        SceneObject o = Child(Child(parent, name, Vector3.Zero), "Text", Vector3.Zero);
        // The scale sits on the inner object, so placing the outer, named one leaves the text's
        // own size factor alone.
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        Text label = o.AddComponent<Text>();
        label.RectTransform!.SizeDelta = new Vector2(400, 80);
        label.text = text;
        label.FontSize = 64;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;

        // Wide models get fonts taller than the rectangle: the line still shows.
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RaycastTarget = false;
    }

    /// <summary>
    /// Draws one-pixel lines on a clear ground at pixels 0, 16, 32 up to 240, which makes 16 by 16
    /// cells.
    /// </summary>
    private static Texture2D GridTexture()
    {
        const int size = 256, cell = 16;
        var texture = new Texture2D(size, size) { Name = "Grid Lines" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // A pixel belongs to a line when either coordinate is a multiple of 16: (32, 5)
                // does, (33, 5) does not.
                bool line = x % cell == 0 || y % cell == 0;
                texture.SetPixel32(x, y, line ? new Color32(200, 210, 230, 160) : new Color32(0, 0, 0, 0));
            }
        }

        texture.Apply();
        return texture;
    }
}
