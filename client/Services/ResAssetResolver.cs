using Platform.Bundles;
using Platform.Documents;

namespace Ky.Client.Services;

/// <summary>
/// Finds the assets that documents refer to in other bundles ("bundle/path.ab@name") through the shared
/// resources: the bundle is requested (or joined) at once, the asset of exactly that name taken out, and
/// the request let go again; the asset stays usable after its bundle unloads.
/// </summary>
internal sealed class ResAssetResolver : IAssetResolver
{
    // The bundle requests of the resolutions under way; an asset being taken out may refer further.
    private readonly List<ResObject.Context> _held = [];
    private readonly BundleAddressResolver _addresses;

    private ResAssetResolver() => _addresses = new BundleAddressResolver(RequestBundle);

    /// <summary>Makes a resolver of this kind the place documents look for outside assets, unless one is set for this run.</summary>
    public static void Install() => AssetBundle.ExternalAssets ??= new ResAssetResolver();

    public object? ResolveAsset(string address)
    {
        int depth = _held.Count;
        try
        {
            return _addresses.ResolveAsset(address);
        }
        finally
        {
            for (int i = _held.Count - 1; i >= depth; i--)
            {
                _held[i].Dispose();
                _held.RemoveAt(i);
            }
        }
    }

    private AssetBundle? RequestBundle(string path)
    {
        if (!ResConst.IsBundle(path))
        {
            return null;
        }

        ResObject.Context ctx = ResObject.Load(path, ResConst.Type.ABundle, true);
        _held.Add(ctx);
        return ctx.toObject as AssetBundle;
    }
}
