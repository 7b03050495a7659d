/*
 * Packages a test figure in two forms: body and hat as separate part templates, and a scene
 * showing two dressed, posed figures. AddTo registers the mesh and material of each part beside
 * its template, then adds the scene with Build as its callback. Build sets up camera and light and
 * calls Figure twice, passing a pose callback and the blend shape to apply. Figure makes fresh
 * meshes and materials through TestFigure instead of using the templates, so the two forms share
 * no objects.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Content.Figures;

/// <summary>
/// The test figure in the package: its body and hat as part templates ("resdb/scene/figure/data/body.prefab"
/// and "hat.prefab", one bundle each, as the modes load parts), and the scene "Figure" with the hat
/// rebound onto the body twice, in two poses.
/// </summary>
public static class FigureContent
{
    public const string Folder = "resdb/scene/figure/";
    public const string BodyPath = Folder + "data/body.prefab";
    public const string HatPath = Folder + "data/hat.prefab";
    public const string SceneName = "Figure";
    public const string BundlePath = Folder + "figure.vexa.ab";
    public const string ScenePath = Folder + "figure.vexa";

    public static void AddTo(Package package)
    {
        // These same mesh objects go to AddMesh and into the part templates below, so a template
        // refers to the mesh registered in its own bundle.
        Mesh body = TestFigure.BodyMesh(), hat = TestFigure.HatMesh();
        // Figure repeats this colour and the hat's for the scene, so a change here alone leaves
        // the scene's figures as they were.
        Material skin = new(BuiltinShaders.Lit) { Name = "Figure Skin", Color = new Color(0.95f, 0.72f, 0.55f) };
        Material felt = new(BuiltinShaders.Lit) { Name = "Figure Hat", Color = new Color(0.3f, 0.45f, 0.85f) };

        PackageBundle bodyBundle = package.AddBundle(BodyPath + ".ab");
        bodyBundle.AddMesh(Folder + "data/body.mesh", body);
        bodyBundle.AddMaterial(Folder + "data/skin.mat", skin);
        bodyBundle.AddTemplate(BodyPath, TestFigure.Part("Body", body, skin, template: true));

        PackageBundle hatBundle = package.AddBundle(HatPath + ".ab");
        hatBundle.AddMesh(Folder + "data/hat.mesh", hat);
        hatBundle.AddMaterial(Folder + "data/hat.mat", felt);
        hatBundle.AddTemplate(HatPath, TestFigure.Part("Hat", hat, felt, template: true));

        package.AddBundle(BundlePath).AddScene(ScenePath, SceneName, _ => Build());
    }

    /// <summary>Arms up, belly out and leaning on the left; arms down, shoulders broad and turned on the right.</summary>
    private static void Build()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.8f, -12f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.BackgroundColor = new Color(0.12f, 0.13f, 0.16f);
        var lightObject = new SceneObject("Light");
        lightObject.Transform.EulerAngles = new Vector3(35f, 30f, 0f);
        lightObject.AddComponent<Light>().Intensity = 1.1f;

        Figure("Raised", new Vector3(-1.25f, 0f, 0f), pose =>
        {
            // The arms hang below the spine, so they lean with it: as long as the joints between
            // have no turn of their own, -55 and 55 become -45 and 65 seen from Root.
            pose("Root/Spine").LocalEulerAngles = new Vector3(0f, 0f, 10f);
            pose("Root/Spine/Chest/ArmL").LocalEulerAngles = new Vector3(0f, 0f, -55f);
            pose("Root/Spine/Chest/ArmR").LocalEulerAngles = new Vector3(0f, 0f, 55f);
        }, TestFigure.BellyShape);
        Figure("Lowered", new Vector3(1.25f, 0f, 0f), pose =>
        {
            pose("Root/Spine/Chest").LocalEulerAngles = new Vector3(0f, 35f, 0f);
            pose("Root/Spine/Chest/Neck").LocalEulerAngles = new Vector3(0f, 0f, -20f);
            pose("Root/Spine/Chest/ArmL").LocalEulerAngles = new Vector3(0f, 0f, 60f);
            pose("Root/Spine/Chest/ArmR").LocalEulerAngles = new Vector3(0f, 0f, -60f);
        }, TestFigure.BroadShape);
    }

    /// <summary>
    /// The pose callback receives a lookup from joint path to Transform, with paths relative to the
    /// figure's root. A path that finds nothing fails only when the callback sets a rotation on the
    /// result.
    /// </summary>
    private static void Figure(string name, Vector3 at, Action<Func<string, Transform>> pose, int shape)
    {
        SceneObject body = TestFigure.Part("Body", TestFigure.BodyMesh(), Lit("Figure Skin", new Color(0.95f, 0.72f, 0.55f)), template: false);
        body.Name = name;
        // The hat is rebound before the figure is moved or posed, so Rebind sees the body as Part
        // built it. The joints turned afterwards are looked up under the body, not the hat.
        TestFigure.Rebind(body, TestFigure.Part("Hat", TestFigure.HatMesh(), Lit("Figure Hat", new Color(0.3f, 0.45f, 0.85f)), template: false));
        body.Transform.Position = at;
        pose(path => body.Transform.Find(path)!);
        // "Body" here is the object below the root that carries the skinned renderer, so renaming
        // the root above does not affect the lookup. Only the chosen shape gets a weight.
        body.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(shape, 100f);
    }

    private static Material Lit(string name, Color color) => new(BuiltinShaders.Lit) { Name = name, Color = color };
}
