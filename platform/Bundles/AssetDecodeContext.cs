using Platform.Documents;

namespace Platform.Bundles;

/// <summary>What a decoder gets: the entry's bytes, its name and kind, and the assets it may refer to.</summary>
public sealed class AssetDecodeContext
{
    internal AssetDecodeContext(AssetBundle bundle, BundleManifestEntry entry, byte[] bytes)
    {
        Bundle = bundle;
        Name = entry.Name;
        Kind = entry.Kind;
        Bytes = bytes;
    }

    public AssetBundle Bundle { get; }

    public string Name { get; }

    public AssetKind Kind { get; }

    public byte[] Bytes { get; }

    /// <summary>Addresses of documents inside this asset: "@name" in this bundle, anything else through <see cref="AssetBundle.ExternalAssets"/>.</summary>
    public IAssetResolver Assets => Bundle.Assets;

    /// <summary>How messages name this asset: "name in bundle".</summary>
    public string DocumentName => $"{Name} in {Bundle.Name}";
}
