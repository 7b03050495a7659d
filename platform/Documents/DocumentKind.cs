namespace Platform.Documents;

/// <summary>A scene document has any number of root objects; a template document has exactly one.</summary>
public enum DocumentKind
{
    Scene,
    Template,
}
