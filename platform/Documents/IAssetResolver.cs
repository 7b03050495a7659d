namespace Platform.Documents;

/// <summary>
/// Finds the asset behind an address of a document's <c>{"asset": "..."}</c> reference: "bundle/path.ab@name"
/// for an asset of another bundle, "@name" for one in the same bundle as the document.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset, or null when there is none at that address.</summary>
    object? ResolveAsset(string address);
}
