using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using Ky.Engine.Values;
using Platform.Diagnostics;
using Platform.Storage;

namespace Ky.Engine.Support;

/// <summary>
/// The base folders, path classification, and file operations that report failure as false or null
/// instead of throwing.
/// </summary>
public static class KyIO
{
    /// <summary>The read-only folder of data packaged with the application.</summary>
    public static string streamsPath => AppFolders.Package;

    /// <summary>The persistent, writable folder of the application.</summary>
    public static string storagePath => AppFolders.Storage;

    /// <summary>The folder of temporary files.</summary>
    public static string temporaryPath => AppFolders.Temporary;

    /// <summary>
    /// Opens the temporary file that <see cref="CreateFile(string, byte[], int, int)"/> and the model saves
    /// write to (<see cref="FileReplacement"/>); tests replace it to make writes fail. Its buffer gathers
    /// small writes; large ones go straight to the file.
    /// </summary>
    internal static Func<string, Stream> OpenWrite { get; set; } =
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1 << 16);

    /// <summary>A head path, a web address, or a path inside the package or the storage folder.</summary>
    public static bool IsFullPath(string path_) =>
        IsHeadPath(path_) || IsHttpPath(path_)
        || path_.Contains(streamsPath, StringComparison.Ordinal) || path_.Contains(storagePath, StringComparison.Ordinal);

    /// <summary>Rooted, or beginning with a device folder ("Users/", "var/mobile", "/storage/"), or holding a drive (":/" or ":\").</summary>
    public static bool IsHeadPath(string path_) =>
        path_.StartsWith('/') || path_.StartsWith(Path.DirectorySeparatorChar)
        || path_.StartsWith("Users/", StringComparison.Ordinal) || path_.StartsWith("var/mobile", StringComparison.Ordinal)
        || path_.StartsWith("/storage/", StringComparison.Ordinal)
        || path_.Contains(":/", StringComparison.Ordinal) || path_.Contains(":\\", StringComparison.Ordinal);

    /// <summary>Begins with "http" (which covers "https").</summary>
    public static bool IsHttpPath(string path_) => path_.StartsWith("http", StringComparison.Ordinal);

    public static bool IsIDBFSPath(string path_) => path_.Contains("/idbfs/", StringComparison.Ordinal);

    /// <summary>The directory part of the path; empty when it has none.</summary>
    public static string GetDirName(string path_) => Path.GetDirectoryName(path_) ?? string.Empty;

    public static bool IsDirExist(string path_) => Directory.Exists(path_);

    public static bool IsFileExist(string path_) => File.Exists(path_);

    /// <summary>Creates the directory with any missing parents; false on any failure.</summary>
    public static bool CreateDir(string path_)
    {
        try
        {
            if (!Directory.Exists(path_))
            {
                Directory.CreateDirectory(path_);
            }

            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The last path element with its extension.</summary>
    public static string GetFileName(string path_) => Path.GetFileName(path_);

    /// <summary>The last path element without its last extension; with <paramref name="absolute_"/>, without the one before as well.</summary>
    public static string GetFileMainName(string path_, bool absolute_ = false)
    {
        string name = Path.GetFileNameWithoutExtension(path_);
        if (!absolute_)
        {
            return name;
        }

        int dot = name.LastIndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>Writes the text as UTF-8 (no byte-order mark); see <see cref="CreateFile(string, byte[], int, int)"/>.</summary>
    public static bool CreateFile(string path_, string? text_) => CreateFile(path_, text_?.ToBytes(), 0, -1);

    /// <summary>
    /// Writes <paramref name="length_"/> bytes from <paramref name="offset_"/> (-1: to the end; no bytes: an
    /// empty file), creating the folder as needed. The bytes go to a temporary name beside the file, which
    /// then replaces it (<see cref="FileReplacement"/>), so a failed write leaves any earlier file whole.
    /// False on any failure.
    /// </summary>
    public static bool CreateFile(string path_, byte[]? bytes_, int offset_, int length_)
    {
        ReadOnlySpan<byte> bytes;
        try
        {
            bytes = bytes_ is null ? default : length_ == -1 ? bytes_.AsSpan(offset_) : bytes_.AsSpan(offset_, length_);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Warning($"KyEngine -> KyIO -> CreateFile -> Error : {ex.Message}, path = {path_}");
            return false;
        }

        using var file = new FileReplacement(path_);
        file.Write(bytes);
        return file.Commit();
    }

    /// <summary>Moves the source over the destination (replacing it) when the source exists; otherwise nothing changes. Failures throw.</summary>
    public static void MoveFile(string srcPath_, string dstPath_)
    {
        if (File.Exists(srcPath_))
        {
            File.Move(srcPath_, dstPath_, overwrite: true);
        }
    }

    /// <summary>The MD5 digest of the file as 32 lower-case hexadecimal digits, or null (and an error in the log) on failure.</summary>
    public static string? GetMD5(string path_)
    {
        FileStream stream;
        try
        {
            stream = File.OpenRead(path_);
        }
        catch (Exception ex)
        {
            LogMD5Failure(ex);
            return null;
        }

        using (stream)
        {
            return GetMD5(stream);
        }
    }

    /// <summary>The MD5 digest of the stream from its position to its end, or null (and an error in the log) on failure.</summary>
    [SuppressMessage("Security", "CA5351:Do Not Use Broken Cryptographic Algorithms", Justification = "MD5 is the digest that download servers publish; it checks integrity, not authenticity.")]
    public static string? GetMD5(Stream stream_)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(stream_));
        }
        catch (Exception ex)
        {
            LogMD5Failure(ex);
            return null;
        }
    }

    private static void LogMD5Failure(Exception ex) => Log.Error("KyEngine -> KyIO -> GetMD5 -> Error : " + ex.Message);
}
