using System.Numerics;
using Ky.Engine.Materials;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Engine.Tests.Materials;

/// <summary>
/// A small library made in memory and set as the loaded one: entry "fixture" with a parameter of every
/// kind (some without a default, so that they are read back from the material), and entry "rigged" with a
/// lighting rig and no parameters.
/// </summary>
internal static class MaterialFixture
{
    public const string Uuid = "fixture";
    public const string Rigged = "rigged";

    public static readonly Vector4 MainST = new(1.5f, 3f, 0.25f, 0.5f);

    public static KyMaterialAsset.AssetObject Library()
    {
        var material = new Material(BuiltinShaders.Lit) { Name = "Fixture", Color = new Color(0.2f, 0.4f, 0.6f) };
        material.SetFloat("_Glossiness", 0.3f);
        material.SetInt("_Layers", 4);
        material.SetVector("_Tint", new Vector4(1f, 2f, 3f, 4f));
        material.SetVector("_MainTex_ST", MainST);
        material.SetVector("_BumpMap_ST", new Vector4(9f, 9f, 9f, 9f));
        var fixture = new KyMaterialAssetInfo { uuid = Uuid, material = material };
        fixture.paramList.AddRange(
        [
            Param("_Color", TypedParam.Type.Color, new Color(1f, 0f, 0f)),
            Param("_Glossiness", TypedParam.Type.Float, null),
            Param("_Layers", TypedParam.Type.Int, null),
            Param("_Tint", TypedParam.Type.Vector4, null),
            Param(KyMaterialParamInfo.TexTileX, TypedParam.Type.Float, null),
            Param(KyMaterialParamInfo.TexTileY, TypedParam.Type.Float, 2f),
            Param("_Flag", TypedParam.Type.Bool, null),
        ]);

        var rig = new SceneObject("Rig", scene: null);
        rig.AddComponent<Light>().Intensity = 0.5f;
        var rigged = new KyMaterialAssetInfo { uuid = Rigged, material = new Material(BuiltinShaders.Unlit) { Name = "Rigged" }, lighting = rig };

        var library = new KyMaterialAsset.AssetObject();
        library.infoList.AddRange([fixture, rigged]);
        return library;
    }

    /// <summary>The uuid, type and value of each parameter, for comparing lists.</summary>
    public static (string?, TypedParam.Type?, object?)[] Describe(IEnumerable<KyMaterial.Param> list) =>
        [.. list.Select(p => (p.uuid, p.paramInfo?.type, p.value))];

    private static KyMaterialParamInfo Param(string uuid, TypedParam.Type type, object? value) =>
        new() { uuid = uuid, text = uuid, type = type, value = value };
}
