using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>An asset of a kind that has no decoder registered: its kind and its bytes, unchanged.</summary>
public sealed class RawAsset : EngineObject
{
    public RawAsset(AssetKind kind, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Kind = kind;
        Bytes = bytes;
    }

    public AssetKind Kind { get; }

    /// <summary>The entry's bytes; shared, not to be changed.</summary>
    public byte[] Bytes { get; }
}
