using Platform.Bundles;

namespace Platform.Rendering;

/// <summary>Adds rendering assets to a bundle in the forms their decoders read.</summary>
public static class BundleBuilderExtensions
{
    /// <summary>Adds the texture as PNG, its sampler settings included.</summary>
    public static BundleBuilder AddTexture(this BundleBuilder builder, string name, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.Add(name, AssetKind.Texture, TextureFormat.Write(texture));
    }

    public static BundleBuilder AddMesh(this BundleBuilder builder, string name, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.Add(name, AssetKind.Mesh, MeshFormat.Write(mesh));
    }

    /// <summary>Adds the material; <paramref name="textureAddress"/> gives the asset address of each texture it uses.</summary>
    public static BundleBuilder AddMaterial(this BundleBuilder builder, string name, Material material, Func<Texture, string?> textureAddress)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.AddText(name, MaterialFormat.Write(material, textureAddress), AssetKind.Material);
    }

    /// <summary>Adds a content shader under <see cref="ShaderFormat.AssetName"/>, where the bundle's materials look for it.</summary>
    public static BundleBuilder AddShader(this BundleBuilder builder, Shader shader)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(shader);
        return builder.AddText(ShaderFormat.AssetName(shader.Name), ShaderFormat.Write(shader), AssetKind.Shader);
    }

    public static BundleBuilder AddFont(this BundleBuilder builder, string name, Font font)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(font);
        return builder.Add(name, AssetKind.Font, font.Bytes);
    }
}
