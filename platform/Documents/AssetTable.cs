namespace Platform.Documents;

/// <summary>Assets by address, from a dictionary (tests, and builders that know what they pack).</summary>
public sealed class AssetTable : IAssetResolver
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public int Count => _assets.Count;

    public AssetTable Add(string address, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(asset);
        _assets.Add(address, asset);
        return this;
    }

    public object? ResolveAsset(string address) => _assets.GetValueOrDefault(address);

    /// <summary>The address of an asset in the table (by identity), for writing documents.</summary>
    public string? AddressOf(object asset)
    {
        foreach ((string address, object a) in _assets)
        {
            if (ReferenceEquals(a, asset))
            {
                return address;
            }
        }

        return null;
    }
}
