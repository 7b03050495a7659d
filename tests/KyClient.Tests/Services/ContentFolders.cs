using System.Security.Cryptography;
using Ky.Client.Services;
using Platform.Storage;

namespace Ky.Client.Tests.Services;

/// <summary>Points the package, storage and temporary folders at a fresh folder for one test, and writes content files with their records.</summary>
internal sealed class ContentFolders : IDisposable
{
    public ContentFolders()
    {
        Root = Directory.CreateTempSubdirectory("ky-content").FullName;
        AppFolders.Package = Package = Path.Combine(Root, "package");
        AppFolders.Storage = Storage = Path.Combine(Root, "storage");
        AppFolders.Temporary = Temporary = Path.Combine(Root, "temp");
        Directory.CreateDirectory(Package);
        Directory.CreateDirectory(Storage);
    }

    public string Root { get; }

    public string Package { get; }

    public string Storage { get; }

    public string Temporary { get; }

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>A minor record listing the given files with the digests and sizes of their texts.</summary>
    public static Verfile.Minor Minor(string ver, params (string File, string Text)[] files)
    {
        var minor = new Verfile.Minor { ver = ver };
        foreach ((string file, string text) in files)
        {
            minor.finfoList.Add(new Verfile.Finfo(file, Md5(text), System.Text.Encoding.UTF8.GetByteCount(text), null));
        }

        return minor;
    }

    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        AppFolders.Package = null;
        AppFolders.Storage = null;
        AppFolders.Temporary = null;
        Directory.Delete(Root, recursive: true);
    }
}
