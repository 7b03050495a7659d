namespace Platform.Bundles;

/// <summary>
/// Bounds on what a bundle may declare. A hostile or damaged archive fails against these before it can
/// exhaust memory: every entry is read only up to the size its manifest declares, and no further.
/// </summary>
public static class BundleLimits
{
    /// <summary>The largest bundle file (or byte array) that is opened.</summary>
    public const long MaxBundleBytes = 1L << 30;

    public const int MaxAssets = 65_536;

    /// <summary>The largest decompressed asset.</summary>
    public const long MaxAssetBytes = 256L << 20;

    /// <summary>The largest sum of the decompressed sizes of all assets of one bundle.</summary>
    public const long MaxTotalAssetBytes = 2L << 30;

    /// <summary>
    /// The most that the assets decoded from one bundle, or decoded while one scene builds, may hold
    /// together: two of the largest textures and 64 MB besides.
    /// </summary>
    public const long MaxDecodedBytes = 576L << 20;

    public const int MaxManifestBytes = 16 << 20;

    /// <summary>The longest asset or entry name.</summary>
    public const int MaxNameLength = 512;
}
