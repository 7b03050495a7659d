using Platform.Bundles;

namespace Platform.Rendering;

/// <summary>
/// Makes bundles decode the rendering kinds: "texture" to <see cref="Texture2D"/>, "mesh" to
/// <see cref="Mesh"/>, "material" to <see cref="Material"/> and "font" to <see cref="Font"/>. The
/// runtime registers them when it starts; bundles themselves know nothing of rendering.
/// </summary>
public static class RenderAssetDecoders
{
    public static void Register()
    {
        AssetDecoders.Register(AssetKind.Texture, c =>
        {
            // The pixels are charged before they are decoded, so a bundle of large pictures stops at its budget.
            c.Reserve(TextureFormat.PixelBytes(c.Bytes));
            return TextureFormat.Read(c.Bytes);
        });
        AssetDecoders.Register(AssetKind.Mesh, c => MeshFormat.Read(c.Bytes));
        AssetDecoders.Register(AssetKind.Font, c => Font.FromBytes(c.Bytes));

        // A material is named after its shader when made; as an asset it takes the asset's name like the others.
        AssetDecoders.Register(AssetKind.Material, c =>
        {
            Material material = MaterialFormat.Read(new TextAsset(c.Bytes).Text, c.Assets);
            material.Name = BundleNames.MainName(c.Name);
            return material;
        });
    }
}
