using Platform.Scenes;

namespace Platform.Documents;

/// <summary>A scene document held as an asset; each load of the scene builds fresh objects from it.</summary>
public sealed class SceneAsset : EngineObject
{
    public SceneAsset(string json, string documentName, IAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(json);
        Json = json;
        DocumentName = documentName ?? string.Empty;
        Assets = assets;
    }

    public string Json { get; }

    /// <summary>How messages name the document.</summary>
    public string DocumentName { get; }

    /// <summary>Where its asset references are looked up.</summary>
    public IAssetResolver? Assets { get; }

    public ISceneSource CreateSource() => DocumentLoader.CreateSceneSource(Json, DocumentName, Assets);
}
