namespace Platform.Documents;

/// <summary>
/// Checks a document without keeping anything: unknown component types, keys and fields, values of the
/// wrong kind, and references to objects, components or assets that do not resolve. Each fault names the
/// document, the object path, the component and the field.
/// </summary>
public static class DocumentValidator
{
    /// <summary>
    /// Every fault of the document; empty when it loads. Asset references resolve through <paramref name="assets"/>;
    /// type names through <paramref name="types"/> (what another program can open), else the running program's.
    /// </summary>
    public static IReadOnlyList<DocumentIssue> Validate(string json, string documentName, DocumentKind kind, IAssetResolver? assets = null, TypeTable? types = null)
    {
        ArgumentNullException.ThrowIfNull(json);

        // The check is a real build, detached and without hooks, so it cannot drift from what loading does.
        var reader = DocumentReader.Read(json, documentName, kind, assets, types);
        reader.DestroyAll();
        return reader.Issues;
    }
}
