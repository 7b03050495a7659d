using Platform.Bundles;

namespace Ky.Content.Tests;

internal static class OpenBundles
{
    /// <summary>Unloads the bundles a test opened, so its class leaves none behind.</summary>
    public static void Unload()
    {
        foreach (AssetBundle bundle in AssetBundle.OpenBundles)
        {
            bundle.Unload(keepLoadedAssets: false);
        }
    }
}
