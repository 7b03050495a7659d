using Platform.Bundles;

namespace Ky.Content;

/// <summary>Addresses "path.ab@name" among a set of open bundles keyed by their package path; exact asset names only.</summary>
public static class PackageAssets
{
    public static BundleAddressResolver Of(IReadOnlyDictionary<string, AssetBundle> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        return new BundleAddressResolver(path => bundles.GetValueOrDefault(path));
    }
}
