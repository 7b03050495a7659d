using Platform.Documents;

namespace Platform.Bundles;

/// <summary>Document asset references from inside a bundle: "@name" is an asset of the same bundle, other addresses go outside.</summary>
internal sealed class BundleAssetResolver(AssetBundle bundle) : IAssetResolver
{
    public object? ResolveAsset(string address)
    {
        if (address.StartsWith('@'))
        {
            // Exact names only: a reference must not land on another asset through the lookup fallbacks.
            int index = bundle.IndexOfExact(address[1..]);
            return index < 0 ? null : bundle.Load(index);
        }

        return AssetBundle.ExternalAssets?.ResolveAsset(address);
    }
}
