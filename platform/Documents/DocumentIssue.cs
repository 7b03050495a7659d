namespace Platform.Documents;

/// <summary>
/// One fault of a document: the document, the object path ("Canvas/Panel/Button", empty for the document
/// itself), the component type and the field path ("_onClick.entries[0].target") where they apply.
/// </summary>
public sealed record DocumentIssue(string Document, string ObjectPath, string? Component, string? Field, string Message)
{
    public override string ToString()
    {
        string where = ObjectPath.Length == 0 ? "(document)" : ObjectPath;
        if (Component is not null)
        {
            where += $" [{Component}]";
        }

        if (Field is not null)
        {
            where += $" .{Field}";
        }

        return $"{Document}: {where}: {Message}";
    }
}
