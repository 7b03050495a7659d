using Platform.Documents;

namespace Platform.Bundles;

/// <summary>
/// Addresses "path.ab@name" of document references: the bundle at that package path, then its asset of
/// exactly that name (no lookup fallbacks). Which bundle a path stands for is the caller's function.
/// </summary>
public sealed class BundleAddressResolver(Func<string, AssetBundle?> bundleOf) : IAssetResolver
{
    /// <summary>
    /// The bundle files of a package folder, each opened (with <paramref name="keyOf"/>'s key for its path)
    /// when first addressed and kept open. A path must be a valid bundle name ending in ".ab", so no
    /// address reaches outside the folder.
    /// </summary>
    public static BundleAddressResolver ForFolder(string folder, Func<string, string?>? keyOf = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return new BundleAddressResolver(path =>
        {
            if (BundleNames.Check(path) is not null || !path.EndsWith(".ab", StringComparison.Ordinal))
            {
                return null;
            }

            string file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));
            if (!File.Exists(file))
            {
                return null;
            }

            // The bundle may be open already, from an earlier reference or from whoever else opened the file.
            return AssetBundle.OpenBundles.FirstOrDefault(b => b.Name == file) ?? AssetBundle.OpenFile(file, keyOf?.Invoke(path));
        });
    }

    public object? ResolveAsset(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        int at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != address.LastIndexOf('@') || bundleOf(address[..at]) is not { IsUnloaded: false } bundle)
        {
            return null;
        }

        string name = address[(at + 1)..];
        return bundle.FindAssetName(name) == name ? bundle.LoadAsset(name) : null;
    }
}
