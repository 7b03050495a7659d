/*
 * Builds four printing materials and packs them into one keyed bundle. Each material has a method
 * that sets up the render material and passes it to Make, which pairs it with its configuration
 * and a rendered icon in an Entry. The Colour and Real helpers read defaults back from the
 * material, so the configuration and the material agree. AddTo then writes the configuration, the
 * holder, the wood texture and finally the icons and materials, an order that fixes the asset
 * positions.
 */
using System.Numerics;
using Ky.Engine.Materials;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Scenes;
using Ctrl = Ky.Engine.Materials.KyMaterialParamInfo.Ctrl;

namespace Ky.Content.Materials;

/// <summary>
/// The material library bundle, encrypted with the package's key: asset 0 the configuration, asset 1
/// the holder with one child per material (named by its uuid) whose sprite renderer carries the icon and
/// the render material, and, for materials that bring their own light, the rig as that child's first
/// child. The icons, materials and the wood texture follow in the bundle.
/// </summary>
public static class MaterialLibrary
{
    /// <summary>The path the module loads the library from ("{device}" is the platform name).</summary>
    public const string LoadPath = "ResDB/Material/Material_{device}.ab";

    /// <summary>
    /// This is LoadPath in lower case with "linux" for "{device}"; a change to one path needs the
    /// same change in the other.
    /// </summary>
    public const string BundlePath = "resdb/material/material_linux.ab";
    public const string ConfigName = "material/config.json";
    public const string HolderName = "material/material_library.prefab";
    public const int IconSize = 96;

    /// <summary>The library's materials in configuration order.</summary>
    public static readonly IReadOnlyList<string> Uuids = ["pla_matte", "petg_glossy", "pla_silk", "pla_wood"];

    private static readonly Color s_black = new(0f, 0f, 0f);
    private static readonly Color s_white = new(1f, 1f, 1f);

    public static void AddTo(Package package, string key)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentException.ThrowIfNullOrEmpty(key);
        // The one texture serves twice: Wood sets it on its material, and the bundle stores the
        // same object under its own name further down.
        Texture2D wood = WoodGrain.Make(128, "Wood Grain");
        // This order becomes the order of "infoList" and of the holder's children. Uuids repeats
        // it by hand, so a new material has to be added in both places.
        List<Entry> entries = [Matte(), Glossy(), Silk(), Wood(wood)];

        PackageBundle bundle = package.AddBundle(BundlePath, key);
        bundle.AddText(ConfigName, MaterialConfig.Write(entries.Select(e => e.Info)));

        // The holder comes second in the bundle but refers to assets added after it.
        var holder = new SceneObject("MaterialLibrary", scene: null);
        foreach (Entry entry in entries)
        {
            string uuid = entry.Info.uuid!;
            var child = new SceneObject(uuid, scene: null);
            child.Transform.SetParent(holder.Transform, worldPositionStays: false);
            SpriteRenderer sprite = child.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(entry.Icon);
            sprite.SharedMaterial = entry.Material;
            // Of the four entries just the silk one has a rig. Nothing else is parented to the
            // child here, so the rig becomes its first child, and its rotation is kept as a local
            // one.
            entry.Rig?.Transform.SetParent(child.Transform, worldPositionStays: false);
            // Reserving ties the icon and material to their names before the holder template that
            // refers to them is added. The names must equal those used when the assets are added
            // in the second loop.
            bundle.Reserve(entry.Icon, IconName(uuid));
            bundle.Reserve(entry.Material, $"material/{uuid}/{uuid}.mat");
        }

        bundle.AddTemplate(HolderName, holder);
        bundle.AddTexture("material/wood_grain.png", wood);
        foreach (Entry entry in entries)
        {
            string uuid = entry.Info.uuid!;
            bundle.AddTexture(IconName(uuid), entry.Icon);
            bundle.AddMaterial($"material/{uuid}/{uuid}.mat", entry.Material);
        }
    }

    private static string IconName(string uuid) => $"material/{uuid}/icon.png";

    /// <summary>
    /// The first choice repeats the material's own colour, so the default is one of the listed
    /// colours; its glossiness of 0.15 likewise lies within the 0 to 0.3 range.
    /// </summary>
    private static Entry Matte()
    {
        Material m = Lit("Matte PLA", new Color(0.86f, 0.34f, 0.24f), new Color(0.05f, 0.05f, 0.05f), 0.15f);
        return Make("pla_matte", "Matte PLA: a soft, even finish that hides layer lines", m, null,
            Colour(m, Material.ColorProperty, "Colour", Ctrl.List,
                new Color(0.86f, 0.34f, 0.24f), new Color(0.93f, 0.92f, 0.88f), new Color(0.12f, 0.12f, 0.13f),
                new Color(0.55f, 0.57f, 0.60f), new Color(0.95f, 0.78f, 0.20f), new Color(0.30f, 0.62f, 0.35f)),
            Real(m, Material.GlossinessProperty, "Sheen", Ctrl.Range, 0f, 0.3f));
    }

    private static Entry Glossy()
    {
        Material m = Lit("Glossy PETG", new Color(0.14f, 0.42f, 0.86f), new Color(0.85f, 0.85f, 0.85f), 0.8f);
        // The free colour gets no choices, so its "ctrlList" is written empty and its bounds are
        // black and white.
        return Make("petg_glossy", "Glossy PETG: a shiny, hard-wearing surface", m, null,
            Colour(m, Material.ColorProperty, "Colour", Ctrl.Free),
            Real(m, Material.GlossinessProperty, "Gloss", Ctrl.Range, 0.5f, 1f),
            Colour(m, Material.SpecColorProperty, "Highlight", Ctrl.List,
                new Color(0.85f, 0.85f, 0.85f), new Color(0.90f, 0.80f, 0.65f), new Color(0.65f, 0.78f, 0.90f)));
    }

    private static Entry Silk()
    {
        Material m = Lit("Silk PLA", new Color(0.78f, 0.55f, 0.20f), new Color(0.95f, 0.78f, 0.42f), 0.42f);

        // A warm light from behind and to the side brings out the silk's sheen.
        var rig = new SceneObject("pla_silk_sheen", scene: null);
        rig.Transform.EulerAngles = new Vector3(20f, -120f, 0f);
        Light sheen = rig.AddComponent<Light>();
        sheen.Color = new Color(1f, 0.85f, 0.6f);
        sheen.Intensity = 0.35f;
        return Make("pla_silk", "Silk PLA: a lustrous, metallic shine", m, rig,
            Colour(m, Material.ColorProperty, "Colour", Ctrl.List,
                new Color(0.78f, 0.55f, 0.20f), new Color(0.72f, 0.74f, 0.78f), new Color(0.74f, 0.38f, 0.22f), new Color(0.55f, 0.30f, 0.70f)),
            Colour(m, Material.SpecColorProperty, "Lustre", Ctrl.Free),
            Real(m, Material.GlossinessProperty, "Gloss", Ctrl.Range, 0.25f, 0.7f));
    }

    private static Entry Wood(Texture2D grain)
    {
        Material m = Lit("Wood PLA", s_white, new Color(0.04f, 0.04f, 0.04f), 0.1f);
        m.MainTexture = grain;
        // The tiling has to be set before the Make call, because Real takes the default for "Grain
        // across" (2) from it and the icon is drawn with it.
        m.MainTextureScale = new Vector2(2f, 1f);
        return Make("pla_wood", "Wood-fill PLA: wood fibres in the filament, with a printed grain", m, null,
            Real(m, KyMaterialParamInfo.TexTileX, "Grain across", Ctrl.Range, 0.5f, 4f),
            Real(m, KyMaterialParamInfo.TexTileY, "Grain along", Ctrl.List, 0f, 0f, 1f, 2f, 3f),
            Colour(m, Material.ColorProperty, "Stain", Ctrl.Free));
    }

    private static Material Lit(string name, Color colour, Color spec, float glossiness)
    {
        var m = new Material(BuiltinShaders.Lit) { Name = name, Color = colour };
        m.SetColor(Material.SpecColorProperty, spec);
        m.SetFloat(Material.GlossinessProperty, glossiness);
        return m;
    }

    /// <summary>
    /// The icon is rendered here, so the material must be complete by now; later changes to it
    /// would not show in the icon.
    /// </summary>
    private static Entry Make(string uuid, string desc, Material material, SceneObject? rig, params KyMaterialParamInfo[] parameters)
    {
        var info = new KyMaterialAssetInfo { uuid = uuid, desc = desc, iconPath = $"icon/{uuid}.png" };
        info.paramList.AddRange(parameters);
        return new Entry(info, material, MaterialIcon.Render(material, IconSize, uuid + " icon"), rig);
    }

    /// <summary>A colour parameter whose default is the material's own colour; free choices span black to white.</summary>
    private static KyMaterialParamInfo Colour(Material m, string property, string text, Ctrl ctrl, params Color[] choices)
    {
        var param = new KyMaterialParamInfo
        {
            uuid = property, text = text, type = TypedParam.Type.Color, value = m.GetColor(property), ctrl = ctrl,
            ctrlMin = s_black, ctrlMax = s_white,
        };
        // Each colour is boxed as a Color, the runtime type MaterialConfig demands for a Color
        // parameter.
        param.ctrlList.AddRange(choices.Select(c => (object?)c));
        return param;
    }

    /// <summary>A float parameter whose default is the material's own value (the main map's tiling for the tiling parameters).</summary>
    private static KyMaterialParamInfo Real(Material m, string property, string text, Ctrl ctrl, float min, float max, params float[] choices)
    {
        // Tiling is held in the material's texture scale, so those two names are read from there
        // instead of being looked up as float properties.
        float value = property switch
        {
            KyMaterialParamInfo.TexTileX => m.MainTextureScale.X,
            KyMaterialParamInfo.TexTileY => m.MainTextureScale.Y,
            _ => m.GetFloat(property),
        };
        // With choices given, min and max are ignored and the bounds come from the smallest and
        // largest choice; without them, the arguments apply as passed.
        var param = new KyMaterialParamInfo
        {
            uuid = property, text = text, type = TypedParam.Type.Float, value = value, ctrl = ctrl,
            ctrlMin = choices.Length > 0 ? choices.Min() : min, ctrlMax = choices.Length > 0 ? choices.Max() : max,
        };
        param.ctrlList.AddRange(choices.Select(c => (object?)c));
        return param;
    }

    /// <summary>
    /// Groups what AddTo needs for one material; Rig is null for a material without its own light.
    /// </summary>
    private sealed record Entry(KyMaterialAssetInfo Info, Material Material, Texture2D Icon, SceneObject? Rig);
}
