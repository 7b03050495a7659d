using System.Numerics;
using Ky.Engine.Frame;
using Ky.Engine.Materials;
using Ky.Engine.Support;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Desktop;

/// <summary>
/// The check scene's row of library materials: the desktop starts the frame component, loads the material
/// library as the module does (its key from the package settings), and then puts one sphere per library
/// entry, in library order, below the scene's objects, each drawn with its own copy of the entry's material.
/// The copies are freed with the row.
/// </summary>
internal sealed class MaterialRow : Behaviour
{
    /// <summary>Where the module finds the library; "{device}" is the platform name.</summary>
    public const string LibraryPath = "ResDB/Material/Material_{device}.ab";

    private const float Spacing = 1.1f;
    private const float Radius = 0.45f;
    private static readonly Vector3 s_centre = new(0f, -2.55f, -0.5f);

    private readonly List<KyMaterial> _materials = [];

    /// <summary>Starts loading the library; the row appears in the active scene once it has loaded.</summary>
    public static void Show()
    {
        var engine = new SceneObject("KyEngine");
        SceneManager.KeepAcrossLoads(engine);
        MonoInstance.Init(engine);
        if (PackageSettings.MaterialKey is not { } key)
        {
            Log.Warning($"ky-desktop: no material library key ({PackageSettings.MaterialKeyVariable}, or \"{PackageSettings.MaterialKeyName}\" in {PackageSettings.FileName} of the package); the material row is left out");
            return;
        }

        KyMaterial.Init(LibraryPath, key, Path.Combine(KyIO.temporaryPath, "material"), Build,
            () => Log.Warning("ky-desktop: the material library did not load (the log says why); the material row is left out"), null);
    }

    protected override void OnDestroy()
    {
        foreach (KyMaterial material in _materials)
        {
            material.Clear();
        }

        _materials.Clear();
    }

    private static void Build()
    {
        List<KyMaterialAssetInfo> entries = KyMaterialAsset.assetObject!.infoList;
        var row = new SceneObject("Materials");
        MaterialRow owner = row.AddComponent<MaterialRow>();
        Mesh sphere = PrimitiveMeshes.Sphere(Radius, 48, 24);
        sphere.Name = "Material Sphere";
        for (int i = 0; i < entries.Count; i++)
        {
            var material = new KyMaterial(entries[i].uuid);
            owner._materials.Add(material);
            var ball = new SceneObject(entries[i].uuid ?? "material");
            ball.Transform.SetParent(row.Transform, worldPositionStays: false);
            ball.Transform.LocalPosition = s_centre + new Vector3((i - (entries.Count - 1) * 0.5f) * Spacing, 0f, 0f);
            ball.AddComponent<MeshFilter>().SharedMesh = sphere;
            ball.AddComponent<MeshRenderer>().SharedMaterial = material.material;
        }
    }
}
