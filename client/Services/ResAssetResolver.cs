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
    public static readonly ResAssetResolver Instance = new();

    /// <summary>Makes this the place documents look for outside assets, unless another one is set for this run.</summary>
    public static void Install() => AssetBundle.ExternalAssets ??= Instance;

    public object? ResolveAsset(string address)
    {
        string[] parts = address.Split(ResConst.FormatAt[0]);
        if (parts.Length != 2 || !ResConst.IsBundle(parts[0]) || parts[1].Length == 0)
        {
            return null;
        }

        ResObject.Context ctx = ResObject.Load(parts[0], ResConst.Type.ABundle, true);
        try
        {
            return ctx.toObject is AssetBundle { IsUnloaded: false } bundle && bundle.FindAssetName(parts[1]) == parts[1]
                ? bundle.LoadAsset(parts[1])
                : null;
        }
        finally
        {
            ctx.Dispose();
        }
    }
}
