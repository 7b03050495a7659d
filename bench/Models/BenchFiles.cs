namespace Ky.Bench.Models;

/// <summary>
/// Model files made once per benchmark run and shared by its benchmark processes, which would otherwise
/// each spend seconds making the same large file. The run's host names the folder (inherited by the
/// processes it starts) and deletes it at the end.
/// </summary>
internal static class BenchFiles
{
    public const string FolderVariable = "KY_BENCH_FILES";

    /// <summary>The bytes stored under <paramref name="name"/> in this run, made and stored on first use.</summary>
    public static byte[] GetOrMake(string name, Func<byte[]> make)
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder))
        {
            return make();
        }

        string path = Path.Combine(folder, name);
        if (File.Exists(path))
        {
            return File.ReadAllBytes(path);
        }

        byte[] bytes = make();
        Directory.CreateDirectory(folder);
        string temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return bytes;
    }
}
