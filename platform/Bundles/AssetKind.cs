namespace Platform.Bundles;

/// <summary>What an asset in a bundle holds; the manifest names each kind in lower case ("text", "template", ...).</summary>
public enum AssetKind
{
    /// <summary>UTF-8 text (configurations, language tables).</summary>
    Text,

    /// <summary>Raw bytes.</summary>
    Bytes,

    /// <summary>A PNG or JPEG picture.</summary>
    Texture,

    /// <summary>A TrueType font.</summary>
    Font,

    Mesh,

    Material,

    /// <summary>An object template (prefab) document.</summary>
    Template,

    /// <summary>A scene document.</summary>
    Scene,

    /// <summary>An animator controller document.</summary>
    Controller,

    /// <summary>An animation clip document.</summary>
    Clip,

    Audio,
}
