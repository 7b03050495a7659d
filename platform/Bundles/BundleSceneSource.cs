using Platform.Documents;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>A scene document in an open bundle, read when the scene manager builds it.</summary>
internal sealed class BundleSceneSource(AssetBundle bundle, string assetName) : ISceneSource
{
    public IEnumerable<float> Build(Scene scene)
    {
        SceneAsset asset = bundle.LoadAsset<SceneAsset>(assetName);
        return asset.CreateSource().Build(scene);
    }
}
