using Platform.Bundles;
using Platform.Documents;

namespace Ky.Content;

/// <summary>Addresses "path.ab@name" among a set of open bundles keyed by their package path; exact asset names only.</summary>
public sealed class PackageAssets(IReadOnlyDictionary<string, AssetBundle> bundles) : IAssetResolver
{
    public object? ResolveAsset(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        int at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != address.LastIndexOf('@') || !bundles.TryGetValue(address[..at], out AssetBundle? bundle))
        {
            return null;
        }

        string name = address[(at + 1)..];
        return bundle.FindAssetName(name) == name ? bundle.LoadAsset(name) : null;
    }
}
