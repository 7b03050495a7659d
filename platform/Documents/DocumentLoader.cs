using Platform.Scenes;

namespace Platform.Documents;

/// <summary>
/// Builds objects from scene and template documents. Everything is made detached, every field is set and
/// every reference resolved, and only then is the result attached, so that the wake and enable hooks see
/// a complete graph, in document order. A faulty document builds nothing and throws a
/// <see cref="DocumentException"/> that lists every fault.
/// </summary>
public static class DocumentLoader
{
    /// <summary>A template as an asset: a detached object tree in no scene; hooks run only in its copies.</summary>
    public static SceneObject LoadTemplate(string json, string documentName, IAssetResolver? assets = null)
    {
        SceneObject root = BuildTemplate(json, documentName, assets);
        Lifecycle.Refresh(root);
        return root;
    }

    /// <summary>
    /// Builds a template's objects under <paramref name="parent"/> (or at the root of the active scene) and
    /// wakes them where they are active, as a scene load or a copy would.
    /// </summary>
    public static SceneObject Instantiate(string json, string documentName, Transform? parent = null, IAssetResolver? assets = null)
    {
        if (parent is { IsDestroyed: true })
        {
            throw new ArgumentException("cannot build under a destroyed object", nameof(parent));
        }

        SceneObject root = BuildTemplate(json, documentName, assets);
        ObjectCloner.Place(root, parent);
        return root;
    }

    /// <summary>A scene source that builds the document's root objects into the scene being loaded.</summary>
    public static ISceneSource CreateSceneSource(string json, string documentName, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new DocumentSceneSource(json, documentName, assets);
    }

    /// <summary>
    /// A new <typeparamref name="T"/> from an asset document (see <see cref="DocumentWriter.WriteAsset"/>);
    /// its asset references resolve through <paramref name="assets"/>. Throws a <see cref="DocumentException"/>
    /// with every fault.
    /// </summary>
    public static T LoadAsset<T>(string json, string documentName, IAssetResolver? assets = null)
        where T : EngineObject, new()
    {
        var asset = new T();
        DocumentReader.ReadAsset(json, documentName, asset, assets).ThrowIfIssues();
        return asset;
    }

    /// <summary>Builds a scene document's root objects, detached; the caller adds them to a scene.</summary>
    internal static IReadOnlyList<SceneObject> BuildScene(string json, string documentName, IAssetResolver? assets)
    {
        var reader = DocumentReader.Read(json, documentName, DocumentKind.Scene, assets);
        reader.ThrowIfIssues();
        return reader.Roots;
    }

    private static SceneObject BuildTemplate(string json, string documentName, IAssetResolver? assets)
    {
        var reader = DocumentReader.Read(json, documentName, DocumentKind.Template, assets);
        reader.ThrowIfIssues();
        return reader.Roots[0];
    }
}
