using System.Text;
using Platform.Bundles;

namespace Platform.Tests.Bundles;

/// <summary>One asset of every kind, with bytes that tell them apart.</summary>
internal static class BundleTestAssets
{
    public const string Key = "0123456789abcdef";

    public const string TemplateJson = """
        { "name": "Marker", "objects": [ { "id": 1, "name": "Marker", "components": [ { "type": "Holder", "fields": { "shape": "Cube" } } ] } ] }
        """;

    public const string SceneJson = """
        { "name": "Level", "objects": [ { "id": 1, "name": "Ground" } ] }
        """;

    public static (string Name, AssetKind Kind, byte[] Bytes)[] EveryKind =>
    [
        ("config/settings.json", AssetKind.Text, Encoding.UTF8.GetBytes("{ \"volume\": 3, \"name\": \"\u9ad8\" }")),
        ("data/blob.dat", AssetKind.Bytes, [0, 1, 2, 255, 254, 0]),
        ("icons/play.png", AssetKind.Texture, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2]),
        ("fonts/ui.ttf", AssetKind.Font, [0, 1, 0, 0, 9, 9]),
        ("meshes/cube.mdl", AssetKind.Mesh, [7, 7, 7]),
        ("materials/clay.mat", AssetKind.Material, Encoding.UTF8.GetBytes("{ \"shader\": \"lit\" }")),
        ("templates/marker.prefab", AssetKind.Template, Encoding.UTF8.GetBytes(TemplateJson)),
        ("scenes/level.vexa", AssetKind.Scene, Encoding.UTF8.GetBytes(SceneJson)),
        ("anim/door.controller", AssetKind.Controller, Encoding.UTF8.GetBytes("{ \"states\": [] }")),
        ("anim/open.clip", AssetKind.Clip, Encoding.UTF8.GetBytes("{ \"curves\": [] }")),
        ("audio/click.wav", AssetKind.Audio, Encoding.ASCII.GetBytes("RIFF....WAVE")),
    ];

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
