using Platform.Bundles;
using Platform.Documents;

namespace Ky.Content;

/// <summary>
/// Opens every bundle of a package from its bytes and loads every asset: documents through the validator
/// (all their faults), the other assets through their decoders. Cross-bundle references resolve inside the package.
/// </summary>
public static class PackageCheck
{
    /// <summary>Every fault, as one line each; empty when the whole package loads.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyDictionary<string, byte[]> files, Func<string, string?> keyOf)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(keyOf);
        var faults = new List<string>();
        var open = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        IAssetResolver? previous = AssetBundle.ExternalAssets;
        try
        {
            foreach ((string path, byte[] bytes) in files)
            {
                try
                {
                    open[path] = AssetBundle.Open(bytes, keyOf(path), path);
                }
                catch (BundleException ex)
                {
                    faults.Add(ex.Message);
                }
            }

            AssetBundle.ExternalAssets = PackageAssets.Of(open);
            foreach (AssetBundle bundle in open.Values)
            {
                foreach (BundleManifestEntry entry in bundle.Entries)
                {
                    faults.AddRange(CheckAsset(bundle, entry));
                }
            }
        }
        finally
        {
            AssetBundle.ExternalAssets = previous;
            foreach (AssetBundle bundle in open.Values)
            {
                bundle.Unload(keepLoadedAssets: false);
            }
        }

        return faults;
    }

    private static IEnumerable<string> CheckAsset(AssetBundle bundle, BundleManifestEntry entry)
    {
        if (entry.Kind is AssetKind.Template or AssetKind.Scene)
        {
            string json = new TextAsset(bundle.LoadAssetBytes(entry.Name)).Text;
            DocumentKind kind = entry.Kind == AssetKind.Scene ? DocumentKind.Scene : DocumentKind.Template;
            return DocumentValidator.Validate(json, $"{entry.Name} in {bundle.Name}", kind, bundle.Assets).Select(i => i.ToString());
        }

        try
        {
            bundle.LoadAsset(entry.Name);
            return [];
        }
        catch (BundleException ex)
        {
            return [ex.Message];
        }
    }
}
