using System.Text.Json.Nodes;
using Platform.Scenes;

namespace Platform.Documents;

/// <summary>
/// Settings assets (particle settings, say) as documents: <c>{ "name", "type", "fields" }</c>, the fields
/// written as a component's are, those equal to a fresh instance's left out, asset references by address.
/// </summary>
public static class SettingsDocument
{
    /// <summary>The document of <paramref name="asset"/>; <paramref name="assetAddress"/> names the assets it refers to.</summary>
    public static string Write(EngineObject asset, Func<object, string?>? assetAddress = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is Component or SceneObject)
        {
            throw new ArgumentException("objects and components go into scene and template documents", nameof(asset));
        }

        var writer = new DocumentGraphWriter([], assetAddress);
        var root = new JsonObject
        {
            ["name"] = asset.Name,
            ["type"] = TypeRegistry.NameOf(asset.GetType(), typeof(EngineObject)),
        };
        JsonObject fields = writer.WriteSettingsFields(asset);
        if (fields.Count > 0)
        {
            root["fields"] = fields;
        }

        return JsonLayout.Write(root);
    }

    /// <summary>Reads a settings document; a faulty one throws a <see cref="DocumentException"/> listing every fault.</summary>
    public static EngineObject Read(string json, string documentName, IAssetResolver? assets = null)
    {
        EngineObject? asset = DocumentReader.ReadSettings(json, documentName, assets, out IReadOnlyList<DocumentIssue> issues);
        return issues.Count > 0 || asset is null ? throw new DocumentException(issues) : asset;
    }

    /// <summary>Every fault of the document; empty when it loads.</summary>
    public static IReadOnlyList<DocumentIssue> Validate(string json, string documentName, IAssetResolver? assets = null)
    {
        EngineObject? asset = DocumentReader.ReadSettings(json, documentName, assets, out IReadOnlyList<DocumentIssue> issues);
        if (asset is not null)
        {
            EngineObject.DestroyImmediate(asset);
        }

        return issues;
    }
}
