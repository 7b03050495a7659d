using Platform.Bundles;

namespace Platform.Rendering;

/// <summary>
/// Makes bundles decode the rendering kinds: "texture" to <see cref="Texture2D"/>, "mesh" to
/// <see cref="Mesh"/>, "material" to <see cref="Material"/>, "font" to <see cref="Font"/> and "shader" to
/// <see cref="Shader"/> (registered by its name as it is decoded). Every
/// run's decoder table starts with them; bundles themselves know nothing of rendering.
/// </summary>
public static class RenderAssetDecoders
{
    /// <summary>Registers the rendering decoders again (after one was replaced or taken away).</summary>
    public static void Register()
    {
        foreach ((AssetKind kind, AssetDecoder decoder) in All())
        {
            AssetDecoders.Register(kind, decoder);
        }
    }

    internal static IEnumerable<(AssetKind Kind, AssetDecoder Decoder)> All() =>
    [
        (AssetKind.Texture, c =>
        {
            // The pixels are charged before they are decoded, so a bundle of large pictures stops at its budget.
            c.Reserve(TextureFormat.PixelBytes(c.Bytes));
            return TextureFormat.Read(c.Bytes);
        }),
        (AssetKind.Mesh, c => MeshFormat.Read(c.Bytes)),
        (AssetKind.Font, c => Font.FromBytes(c.Bytes)),
        (AssetKind.Shader, c =>
        {
            Shader shader = ShaderFormat.Read(new TextAsset(c.Bytes).Text);
            Shader.Register(shader);
            return shader;
        }),

        // A material is named after its shader when made; as an asset it takes the asset's name like the others.
        (AssetKind.Material, c =>
        {
            Material material = MaterialFormat.Read(new TextAsset(c.Bytes).Text, c.Assets);
            material.Name = BundleNames.MainName(c.Name);
            return material;
        }),
    ];
}
