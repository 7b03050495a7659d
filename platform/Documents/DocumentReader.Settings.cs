/*
 * Reads a document that holds a single asset and returns that asset, or null with the list of
 * faults. ReadSettings parses the text and passes the root element to ReadSettingsRoot, which
 * finds the type, makes the instance and fills it through the same ReadFieldsInto that nested
 * value objects use. The outcome is decided at the end by the shared issue list, not by the first
 * fault.
 */
using System.Text.Json;
using Platform.Scenes;

namespace Platform.Documents;

/// <summary>Settings documents: one asset object, named by type, with its fields in the form components have.</summary>
internal sealed partial class DocumentReader
{
    private static readonly string[] s_settingsKeys = ["name", "type", "fields"];

    /// <summary>Reads a settings document; the asset is null when the document has faults (see <see cref="Issues"/>).</summary>
    public static EngineObject? ReadSettings(string json, string document, IAssetResolver? assets, out IReadOnlyList<DocumentIssue> issues)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new DocumentReader(document ?? string.Empty, assets, types: null);
        // This is the reader's live list, assigned before parsing, so the caller also sees the
        // faults added afterwards.
        issues = reader._issues;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (JsonException ex)
        {
            reader.Issue($"is not valid JSON: {ex.Message}");
            return null;
        }

        // The elements read their data from the parsed document, so all reading has to finish
        // before it is disposed.
        using (doc)
        {
            EngineObject? asset = reader.ReadSettingsRoot(doc.RootElement);
            if (reader._issues.Count > 0 && asset is not null)
            {
                // The instance exists and may be partly filled when a fault turns up, so it is
                // destroyed rather than handed out or left behind.
                EngineObject.DestroyImmediate(asset);
                return null;
            }

            return asset;
        }
    }

    /// <summary>
    /// Returns null only for faults that leave nothing to fill. A missing name or a bad field is
    /// listed and the asset is still returned, so that further faults are found.
    /// </summary>
    private EngineObject? ReadSettingsRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Issue("is not a JSON object");
            return null;
        }

        CheckKeys(root, s_settingsKeys, null);
        if (root.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String)
        {
            Name = name.GetString()!;
        }
        else
        {
            Issue("has no text \"name\"");
        }

        if (!root.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            Issue("has no text \"type\"");
            return null;
        }

        string typeName = typeElement.GetString()!;
        _component = typeName;
        if (!FindType(typeName, typeof(EngineObject), out Type? type, out string? error))
        {
            Issue(error);
            return null;
        }

        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject))
        {
            Issue("is an object or component, which scene and template documents hold, not settings");
            return null;
        }

        EngineObject asset;
        try
        {
            // Accepts a non-public parameterless constructor. An exception thrown inside it
            // arrives wrapped, which is why the handler reports the inner message.
            asset = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            Issue($"cannot be made: {(ex.InnerException ?? ex).Message}");
            return null;
        }

        asset.Name = Name;
        if (root.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind == JsonValueKind.Object)
            {
                // The empty path makes field paths start with the field name, and depth 0 marks
                // the outermost object, where a type key is reported as an unknown field.
                ReadFieldsInto(fields, asset, type, string.Empty, 0);
            }
            else
            {
                Issue("\"fields\" is not a JSON object");
            }
        }

        return asset;
    }
}
