using Platform.Documents;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// A scene document in an open bundle, read when the scene manager builds it. Everything decoded while
/// it builds, from this bundle or another, is charged to a budget of the scene's own.
/// </summary>
internal sealed class BundleSceneSource(AssetBundle bundle, string assetName) : ISceneSource
{
    // An iterator, so the asset is read in the load's first step, where a failure fails the load. Each
    // step runs inside the scene's budget; between steps (other frames) it is not entered.
    public IEnumerable<float> Build(Scene scene)
    {
        var budget = new DecodeBudget($"scene '{assetName}' of bundle '{bundle.Name}'", BundleLimits.MaxDecodedBytes);
        SceneAsset asset;
        using (budget.Enter())
        {
            asset = bundle.LoadAsset<SceneAsset>(assetName);
        }

        using IEnumerator<float> steps = asset.CreateSource().Build(scene).GetEnumerator();
        while (true)
        {
            using (budget.Enter())
            {
                if (!steps.MoveNext())
                {
                    yield break;
                }
            }

            yield return steps.Current;
        }
    }
}
