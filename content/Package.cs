using Platform.Bundles;

namespace Ky.Content;

/// <summary>The bundles of the package folder, by path, and where each asset that documents refer to was put.</summary>
public sealed class Package
{
    private static readonly string[] s_bundleEnds = [".ab", ".package", ".prefab"];

    private readonly SortedDictionary<string, PackageBundle> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<object, (PackageBundle Bundle, string Name)> _places = new(ReferenceEqualityComparer.Instance);

    public IEnumerable<PackageBundle> Bundles => _bundles.Values;

    /// <summary>
    /// A new bundle at <paramref name="path"/> (lower case, relative, ending in ".ab", or in ".package" or
    /// ".prefab", whose files are bundles by their kind), encrypted when a key is given.
    /// </summary>
    public PackageBundle AddBundle(string path, string? key = null)
    {
        if (BundleNames.Check(path) is { } fault)
        {
            throw new ArgumentException($"the package path '{path}' {fault}", nameof(path));
        }

        if (!Array.Exists(s_bundleEnds, end => path.EndsWith(end, StringComparison.Ordinal)))
        {
            throw new ArgumentException($"the bundle path '{path}' does not end in \".ab\", \".package\" or \".prefab\"", nameof(path));
        }

        var bundle = new PackageBundle(this, path, key);
        if (!_bundles.TryAdd(path, bundle))
        {
            throw new ArgumentException($"the package already has a bundle '{path}'", nameof(path));
        }

        return bundle;
    }

    internal void Register(object asset, PackageBundle bundle, string name) => _places[asset] = (bundle, name);

    internal (PackageBundle Bundle, string Name)? Find(object asset) =>
        _places.TryGetValue(asset, out (PackageBundle, string) place) ? place : null;
}
