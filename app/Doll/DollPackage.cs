using System.IO.Compression;
using Ky.Client.Services;

namespace Ky.App.Doll;

/// <summary>
/// The avatar package: a ZIP archive unpacked into a folder of its own, and the table of what the doll
/// loads from it (key to path and kind). The archive comes from outside: every entry is checked before
/// anything is written, so an entry that would land outside the folder (a rooted path, a ".." part, a
/// drive or NUL) or an absurd size refuses the whole archive and leaves the folder as it was.
/// </summary>
public static class DollPackage
{
    /// <summary>The largest entry taken, unpacked.</summary>
    public const long MaxEntryBytes = 256L << 20;

    /// <summary>The largest archive taken, all entries unpacked together.</summary>
    public const long MaxTotalBytes = 1L << 30;

    /// <summary>The most entries an archive may hold.</summary>
    public const int MaxEntries = 4096;

    /// <summary>The key of the animation bundle in the table.</summary>
    public const string AnimatorKey = "animator";

    public const string BaseKey = "base";

    public const string ItemKey = "item";

    /// <summary>
    /// Writes every file entry of <paramref name="archive"/> below <paramref name="folder"/> (subfolders made,
    /// files of the same name replaced) and returns each file's name without its folder part, in the
    /// archive's order; directory entries are left out. A damaged archive or a refused entry throws
    /// <see cref="InvalidDataException"/> naming it, before any file is written.
    /// </summary>
    public static List<string> Extract(byte[] archive, string folder)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
        if (zip.Entries.Count > MaxEntries)
        {
            throw new InvalidDataException($"the avatar package has {zip.Entries.Count} entries; at most {MaxEntries} are taken");
        }

        var files = new List<(ZipArchiveEntry Entry, string Target)>();
        long total = 0;
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            string name = entry.FullName;
            if (name.EndsWith('/') || name.EndsWith('\\'))
            {
                continue;
            }

            string target = TargetOf(root, name);
            if (entry.Length < 0 || entry.Length > MaxEntryBytes)
            {
                throw new InvalidDataException($"the avatar package entry \"{name}\" unpacks to {entry.Length} bytes; at most {MaxEntryBytes} are taken");
            }

            total += entry.Length;
            if (total > MaxTotalBytes)
            {
                throw new InvalidDataException($"the avatar package unpacks to more than {MaxTotalBytes} bytes");
            }

            files.Add((entry, target));
        }

        Directory.CreateDirectory(root);
        var names = new List<string>(files.Count);
        foreach ((ZipArchiveEntry entry, string target) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string part = target + ".part";
            try
            {
                using (Stream source = entry.Open())
                using (FileStream sink = File.Create(part))
                {
                    CopyBounded(source, sink, entry.Length, entry.FullName);
                }

                File.Move(part, target, overwrite: true);
            }
            finally
            {
                File.Delete(part);
            }

            names.Add(Path.GetFileName(target));
        }

        return names;
    }

    /// <summary>
    /// The table of the unpacked files <paramref name="names"/> in <paramref name="folder"/>: models ("mdl"),
    /// pictures ("jpg", "png") by their name, and the one bundle for <paramref name="platform"/> as
    /// <see cref="AnimatorKey"/>; other files are left out. A second file for one key throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static OrderedDictionary<string, (string Path, ResConst.Type Kind)> Classify(IEnumerable<string> names, string folder, string platform)
    {
        ArgumentNullException.ThrowIfNull(names);
        var table = new OrderedDictionary<string, (string Path, ResConst.Type Kind)>(StringComparer.Ordinal);
        foreach (string name in names)
        {
            string path = folder + "/" + name;
            (string Key, ResConst.Type Kind)? entry =
                name.EndsWith("mdl", StringComparison.Ordinal) ? (name, ResConst.Type.Model)
                : name.EndsWith("jpg", StringComparison.Ordinal) || name.EndsWith("png", StringComparison.Ordinal) ? (name, ResConst.Type.Image)
                : name.EndsWith(platform + ResConst.BundleExt, StringComparison.Ordinal) ? (AnimatorKey, ResConst.Type.Prefab)
                : null;
            if (entry is not { } e)
            {
                continue;
            }

            if (!table.TryAdd(e.Key, (path, e.Kind)))
            {
                throw new InvalidDataException($"the avatar package holds a second \"{e.Key}\": {name}");
            }
        }

        return table;
    }

    // The entry's place below the root; a name that would leave it is refused.
    private static string TargetOf(string root, string name)
    {
        string? why = name.Length == 0 ? "has no name"
            : name.Contains('\0', StringComparison.Ordinal) ? "holds a NUL"
            : name.StartsWith('/') || name.StartsWith('\\') || (name.Length > 1 && name[1] == ':') ? "is an absolute path"
            : name.Split('/', '\\').Any(s => s == "..") ? "has a \"..\" part"
            : null;
        string target = why is null ? Path.GetFullPath(Path.Join(root, name.Replace('\\', '/'))) : string.Empty;
        if (why is null && !target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            why = "leaves the unpack folder";
        }

        return why is null ? target : throw new InvalidDataException($"the avatar package entry \"{name}\" {why}; the package is refused");
    }

    // Copies at most the declared length: an entry whose data run longer than its header says is refused.
    private static void CopyBounded(Stream source, Stream sink, long declared, string name)
    {
        byte[] buffer = new byte[81920];
        long copied = 0;
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            copied += read;
            if (copied > declared)
            {
                throw new InvalidDataException($"the avatar package entry \"{name}\" holds more than the {declared} bytes it declares");
            }

            sink.Write(buffer, 0, read);
        }
    }
}
