using Ky.Client.Framework;
using Ky.Engine.Support;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// The rules by which resources are named and found: kinds by file extension, the bundle extension, the
/// platform placeholder, and the resolution of a relative path to the storage folder (whose copy wins) or
/// to the package folder. Relative paths are lower-cased and use '/' on both the read and the write side;
/// a path that could leave its folder resolves to nothing.
/// </summary>
public static class ResConst
{
    /// <summary>The extension of every asset bundle file.</summary>
    public const string BundleExt = ".ab";

    /// <summary>The platform placeholder inside resource paths.</summary>
    public const string FormatDevice = "{device}";

    /// <summary>The separator between a bundle path and an asset name.</summary>
    public const string FormatAt = "@";

    private static readonly Dictionary<string, Type> s_extTypes = new(StringComparer.Ordinal)
    {
        [".txt"] = Type.Text,
        [".json"] = Type.Text,
        [".lua"] = Type.Text,
        [".bytes"] = Type.Text,
        [".apk"] = Type.Byte,
        [".dat"] = Type.Byte,
        [".ttf"] = Type.Font,
        [".png"] = Type.Image,
        [".jpg"] = Type.Image,
        [".jpeg"] = Type.Image,
        [".gif"] = Type.Clips,
        [".obj"] = Type.Model,
        [".stl"] = Type.Model,
        [".off"] = Type.Model,
        [".mdl"] = Type.Model,
        [".prefab"] = Type.Prefab,
        [".package"] = Type.Package,
        [".ab"] = Type.ABundle,
    };

    /// <summary>The kind of a resource, told by its file extension.</summary>
    public enum Type
    {
        Unknown = 0,
        Text = 1,
        Byte = 2,
        Font = 3,
        Image = 4,
        Clips = 5,
        Model = 6,
        Prefab = 7,
        Package = 8,
        ABundle = 9,
    }

    /// <summary>Seconds without progress after which a resource file read fails; 0 or less disables it.</summary>
    public static float timeOut
    {
        get => State.timeOut;
        set => State.timeOut = value;
    }

    /// <summary>While set, a failed file or package load is logged as a warning and handed to the editor fallback.</summary>
    public static bool isLoadFromEditor
    {
        get => State.isLoadFromEditor;
        set => State.isLoadFromEditor = value;
    }

    private static ResConstState State => PlatformRuntime.State.Slot<ResConstState>();

    /// <summary>The kind of one extension (leading dot included), compared after lower-casing.</summary>
    public static Type StrToType(string? str) =>
        str is not null && s_extTypes.TryGetValue(str.ToLowerInvariant(), out Type type) ? type : Type.Unknown;

    /// <summary>
    /// The kind of a path: that of the inner extension when it names one (".json" in "doll.json.ab"),
    /// otherwise that of the last extension.
    /// </summary>
    public static Type Typeof(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return Type.Unknown;
        }

        string name = KyIO.GetFileName(path.Replace('\\', '/'));
        int last = name.LastIndexOf('.');
        if (last < 0)
        {
            return Type.Unknown;
        }

        if (last > 0)
        {
            int inner = name.LastIndexOf('.', last - 1);
            if (inner >= 0 && StrToType(name[inner..last]) is var innerType and not Type.Unknown)
            {
                return innerType;
            }
        }

        return StrToType(name[last..]);
    }

    /// <summary>Whether the path ends in ".ab", case-sensitively.</summary>
    public static bool IsBundle(string? path) => path is not null && path.EndsWith(BundleExt, StringComparison.Ordinal);

    /// <summary>
    /// The path as the loaders open it: "{device}" replaced by the platform name; a full path or URL
    /// unchanged; otherwise '/' separators, lower-cased with <paramref name="autoLower"/>, and with
    /// <paramref name="autoLocal"/> joined to the storage folder when the file is there, else to the
    /// package folder. Null (with a warning) for a path holding NUL or a ".." segment.
    /// </summary>
    public static string? GetFormatPath(string? path, bool autoLower, bool autoLocal)
    {
        string text = (path ?? string.Empty).Replace(FormatDevice, KyLib.platform, StringComparison.Ordinal);
        if (Unsafe(text) is { } why)
        {
            Reject(nameof(GetFormatPath), why, text);
            return null;
        }

        if (KyIO.IsFullPath(text))
        {
            return text;
        }

        string relative = Normalize(text, autoLower);
        if (!autoLocal)
        {
            return relative;
        }

        string stored = Path.Join(KyIO.storagePath, relative);
        return KyIO.IsFileExist(stored) ? stored : Path.Join(KyIO.streamsPath, relative);
    }

    /// <summary>
    /// A relative resource path in the form files are kept under: '/' separators, lower case,
    /// "{device}" replaced. Null (with a warning) for a rooted or full path, a URL, NUL or a ".." segment.
    /// Writers of files into the storage folder name their targets with it.
    /// </summary>
    public static string? ToRelativePath(string? path)
    {
        string text = (path ?? string.Empty).Replace(FormatDevice, KyLib.platform, StringComparison.Ordinal);
        string? why = Unsafe(text) ?? (text.Length == 0 ? "is empty" : null)
            ?? (KyIO.IsHeadPath(text) || KyIO.IsHttpPath(text) || Path.IsPathRooted(text.Replace('\\', '/')) ? "is not relative" : null);
        if (why is not null)
        {
            Reject(nameof(ToRelativePath), why, text);
            return null;
        }

        return Normalize(text, lower: true);
    }

    /// <summary>Where a relative resource path is kept in the storage folder; null when it is not a safe relative path.</summary>
    public static string? ToStoragePath(string? path) =>
        ToRelativePath(path) is { } relative ? Path.Join(KyIO.storagePath, relative) : null;

    /// <summary>The path with every "{device}" removed.</summary>
    public static string RemoveFormat(string? path) => (path ?? string.Empty).Replace(FormatDevice, string.Empty, StringComparison.Ordinal);

    /// <summary>With <paramref name="hasBundleExt"/> the path ending in ".ab"; without it, the path with a ".ab" end removed.</summary>
    public static string GetBundleExt(string? path, bool hasBundleExt)
    {
        string text = path ?? string.Empty;
        if (hasBundleExt)
        {
            return IsBundle(text) ? text : text + BundleExt;
        }

        return IsBundle(text) ? text[..^BundleExt.Length] : text;
    }

    private static string Normalize(string relative, bool lower)
    {
        string text = relative.Replace('\\', '/');
        return lower ? text.ToLowerInvariant() : text;
    }

    /// <summary>Why a path must not be opened, or null: NUL, or a ".." segment that climbs out of its folder.</summary>
    private static string? Unsafe(string path)
    {
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            return "holds NUL";
        }

        if (KyIO.IsHttpPath(path))
        {
            return null;
        }

        foreach (string segment in path.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return "climbs out with \"..\"";
            }
        }

        return null;
    }

    private static void Reject(string method, string why, string path) =>
        KyDbg.Warning("KyClient -> ResConst -> ", method, " -> the path ", why, " and resolves to nothing, path = ", path.Replace("\0", "\\0", StringComparison.Ordinal));
}
