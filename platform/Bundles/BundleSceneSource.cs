using Platform.Documents;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>A scene document in an open bundle, read when the scene manager builds it.</summary>
internal sealed class BundleSceneSource(AssetBundle bundle, string assetName) : ISceneSource
{
    // An iterator, so the asset is read in the load's first step, where a failure fails the load.
    public IEnumerable<float> Build(Scene scene)
    {
        SceneAsset asset = bundle.LoadAsset<SceneAsset>(assetName);
        foreach (float progress in asset.CreateSource().Build(scene))
        {
            yield return progress;
        }
    }
}
