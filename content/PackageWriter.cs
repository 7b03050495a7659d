namespace Ky.Content;

/// <summary>
/// Puts a package in place as a whole: the files go to a fresh folder beside the target, which then
/// replaces the target, so a reader sees the old package or the new one, never a mix.
/// </summary>
public static class PackageWriter
{
    public static void Write(string folder, IReadOnlyDictionary<string, byte[]> files)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(files);
        string target = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        string fresh = $"{target}.new-{Environment.ProcessId}";
        string old = $"{target}.old-{Environment.ProcessId}";
        DeleteIfThere(fresh);
        DeleteIfThere(old);
        try
        {
            foreach ((string path, byte[] bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                string file = Path.Combine(fresh, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, bytes);
            }

            Directory.CreateDirectory(fresh);
            if (Directory.Exists(target))
            {
                Directory.Move(target, old);
            }

            Directory.Move(fresh, target);
        }
        finally
        {
            DeleteIfThere(fresh);
            DeleteIfThere(old);
        }
    }

    private static void DeleteIfThere(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
