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

    /// <summary>
    /// Charges what the decoded asset will hold beyond its bytes (a texture its pixels) to the bundle's
    /// budget and every entered one, before it is allocated; throws a <see cref="BundleException"/> naming
    /// the budget and this asset when that would cross one.
    /// </summary>
    public void Reserve(long bytes) => Bundle.Reserve(Name, bytes);

    /// <summary>How messages name this asset: "name in bundle".</summary>
    public string DocumentName => $"{Name} in {Bundle.Name}";
}
