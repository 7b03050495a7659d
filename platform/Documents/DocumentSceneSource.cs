using Platform.Scenes;

namespace Platform.Documents;

/// <summary>A scene document as a scene source: it builds the objects over two steps, then adds the roots to the scene.</summary>
internal sealed class DocumentSceneSource(string json, string documentName, IAssetResolver? assets) : ISceneSource
{
    public IEnumerable<float> Build(Scene scene)
    {
        yield return 0f;
        IReadOnlyList<SceneObject> roots = DocumentLoader.BuildScene(json, documentName, assets);
        yield return 0.9f;

        // The scene is not live yet: this sets the active flags, and activation runs the hooks.
        foreach (SceneObject root in roots)
        {
            scene.AddRoot(root);
            Lifecycle.Refresh(root);
        }

        yield return 1f;
    }
}
