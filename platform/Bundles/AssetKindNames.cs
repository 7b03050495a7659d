namespace Platform.Bundles;

/// <summary>The manifest's names of the asset kinds.</summary>
public static class AssetKindNames
{
    private static readonly Dictionary<string, AssetKind> s_byName = Enum.GetValues<AssetKind>()
        .ToDictionary(ToName, k => k, StringComparer.Ordinal);

    /// <summary>The lower-case name the manifest uses ("text", "bytes", "texture", ...).</summary>
    public static string ToName(AssetKind kind) => kind switch
    {
        AssetKind.Text => "text",
        AssetKind.Bytes => "bytes",
        AssetKind.Texture => "texture",
        AssetKind.Font => "font",
        AssetKind.Mesh => "mesh",
        AssetKind.Material => "material",
        AssetKind.Template => "template",
        AssetKind.Scene => "scene",
        AssetKind.Controller => "controller",
        AssetKind.Clip => "clip",
        AssetKind.Audio => "audio",
        AssetKind.Particles => "particles",
        AssetKind.Shader => "shader",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an asset kind"),
    };

    /// <summary>The kind of a manifest name; exact lower-case match only.</summary>
    public static bool TryParse(string? name, out AssetKind kind) => s_byName.TryGetValue(name ?? string.Empty, out kind);
}
