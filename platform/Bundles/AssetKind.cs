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

    /// <summary>A TrueType or OpenType font file, or a collection of them.</summary>
    Font,

    /// <summary>A mesh in the platform's own binary form.</summary>
    Mesh,

    /// <summary>A material as JSON: its shader and properties.</summary>
    Material,

    /// <summary>An object template (prefab) document.</summary>
    Template,

    /// <summary>A scene document.</summary>
    Scene,

    /// <summary>An animator controller document.</summary>
    Controller,

    /// <summary>An animation clip document.</summary>
    Clip,

    /// <summary>A WAV or OGG sound.</summary>
    Audio,

    /// <summary>A particle system's settings as an asset document.</summary>
    Particles,

    /// <summary>A shader as JSON: its state and GLSL programs.</summary>
    Shader,
}
