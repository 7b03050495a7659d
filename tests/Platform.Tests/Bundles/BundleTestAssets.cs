/*
 * Supplies the shared sample content of the bundle tests: one asset of every kind, a builder
 * filled with them, the JSON documents and key they use, and a cleanup that unloads open bundles.
 * The samples are small and mostly built in code, so tests can state exact expected values such as
 * a clip of 1.5 seconds. Several entries depend on each other or on the tests' expectations, so a
 * change here has to be matched there.
 */
using System.Text;
using Platform.Audio;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Tests.Rendering;

namespace Platform.Tests.Bundles;

/// <summary>One asset of every kind, with bytes that tell them apart.</summary>
internal static class BundleTestAssets
{
    /// <summary>Unloads the bundles a test opened, so its class leaves none behind.</summary>
    public static void UnloadOpened()
    {
        // Unload takes a bundle out of OpenBundles, so this loop relies on OpenBundles tolerating
        // removal while it is being enumerated.
        foreach (AssetBundle bundle in AssetBundle.OpenBundles)
        {
            bundle.Unload(keepLoadedAssets: false);
        }
    }

    public const string Key = "0123456789abcdef";

    public const string TemplateJson = """
        { "name": "Marker", "objects": [ { "id": 1, "name": "Marker", "components": [ { "type": "Holder", "fields": { "shape": "Cube" } } ] } ] }
        """;

    public const string SceneJson = """
        { "name": "Level", "objects": [ { "id": 1, "name": "Ground" } ] }
        """;

    /// <summary>
    /// The order is the manifest order that tests index into, and the length sets how many frames a
    /// full load takes. The material refers to icons/play.png, so that name must stay in step.
    /// Every access builds new arrays.
    /// </summary>
    public static (string Name, AssetKind Kind, byte[] Bytes)[] EveryKind =>
    [
        ("config/settings.json", AssetKind.Text, Encoding.UTF8.GetBytes("{ \"volume\": 3, \"name\": \"\u9ad8\" }")),
        ("data/blob.dat", AssetKind.Bytes, [0, 1, 2, 255, 254, 0]),
        ("icons/play.png", AssetKind.Texture, TextureFormat.Write(Picture())),
        ("fonts/ui.ttf", AssetKind.Font, TestFonts.Face()),
        ("meshes/cube.mesh", AssetKind.Mesh, MeshFormat.Write(PrimitiveMeshes.Cube())),
        ("materials/clay.mat", AssetKind.Material, Encoding.UTF8.GetBytes(
            $$"""{ "shader": "{{BuiltinShaders.Lit}}", "textures": { "_MainTex": { "asset": "@icons/play.png" } } }""")),
        ("templates/marker.prefab", AssetKind.Template, Encoding.UTF8.GetBytes(TemplateJson)),
        ("scenes/level.vexa", AssetKind.Scene, Encoding.UTF8.GetBytes(SceneJson)),
        ("anim/door.controller", AssetKind.Controller, Encoding.UTF8.GetBytes("{ \"_layers\": [ { \"_name\": \"Base\", \"_states\": [ { \"_name\": \"Open\" } ] } ] }")),
        ("anim/open.clip", AssetKind.Clip, Encoding.UTF8.GetBytes("{ \"_length\": 1.5, \"_wrapMode\": \"Loop\" }")),
        ("audio/click.wav", AssetKind.Audio, AudioClipFormat.WriteWav(new float[800], 1, 8000)),
        ("fx/sparks.particles", AssetKind.Particles, Encoding.UTF8.GetBytes("{ \"Main\": { \"Loop\": false } }")),
    ];

    /// <summary>A 2 x 2 picture, red at the bottom left, sampled point-wise.</summary>
    public static Texture2D Picture()
    {
        // The settings are chosen to expose losses: point filtering must survive the round trip,
        // four different colours reveal swapped pixels, and the alpha of 128 reveals a dropped
        // alpha channel.
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixels32([new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 255, 128)]);
        return texture;
    }

    /// <summary>
    /// Returns a new builder each time, so a test may add its own assets without affecting others.
    /// </summary>
    public static BundleBuilder EveryKindBuilder()
    {
        var builder = new BundleBuilder();
        foreach ((string name, AssetKind kind, byte[] bytes) in EveryKind)
        {
            builder.Add(name, kind, bytes);
        }

        return builder;
    }
}
