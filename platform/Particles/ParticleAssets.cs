using Platform.Bundles;
using Platform.Documents;

namespace Platform.Particles;

/// <summary>
/// Particle settings (kind "particles") as asset documents: one JSON object of the settings' modules,
/// written and read as components' fields are, those equal to a fresh instance's left out.
/// </summary>
public static class ParticleAssets
{
    public static string Write(ParticleSettings settings, Func<object, string?>? assetAddress = null) => DocumentWriter.WriteAsset(settings, assetAddress);

    /// <summary>The settings of a document; a faulty one throws a <see cref="DocumentException"/> listing every fault.</summary>
    public static ParticleSettings Read(string json, string documentName, IAssetResolver? assets = null) =>
        DocumentLoader.LoadAsset<ParticleSettings>(json, documentName, assets);

    /// <summary>Adds the settings to a bundle in the form its decoder reads.</summary>
    public static BundleBuilder AddParticles(this BundleBuilder builder, string name, ParticleSettings settings, Func<object, string?>? assetAddress = null)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.AddText(name, Write(settings, assetAddress), AssetKind.Particles);
    }

    internal static ParticleSettings Decode(AssetDecodeContext context) =>
        Read(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);
}
