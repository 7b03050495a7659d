using System.IO.Compression;
using System.Text;

namespace Platform.Tests.Bundles;

/// <summary>Archives written entry by entry, for bundles the builder would refuse to make.</summary>
internal static class RawZip
{
    public static byte[] Make(params (string Name, string Text)[] entries) =>
        Make([.. entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text)))]);

    public static byte[] Make(params (string Name, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, byte[] bytes) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>A manifest of one asset entry.</summary>
    public static string Manifest(string name, string kind = "text", string? entry = null, long size = 2) =>
        $$"""{ "format": 1, "assets": [ { "name": "{{name}}", "kind": "{{kind}}", "entry": "{{entry ?? "assets/" + name}}", "size": {{size}} } ] }""";

    /// <summary>
    /// Rewrites the uncompressed size that an entry's local header and central directory record declare,
    /// as a hostile archive would, leaving the compressed data as it is.
    /// </summary>
    public static byte[] LieAboutSize(byte[] zip, string entryName, uint size)
    {
        byte[] bytes = [.. zip];
        byte[] name = Encoding.UTF8.GetBytes(entryName);
        for (int i = 0; i + 46 < bytes.Length; i++)
        {
            uint signature = BitConverter.ToUInt32(bytes, i);
            int nameAt = signature == 0x04034b50 ? i + 30 : signature == 0x02014b50 ? i + 46 : -1;
            int sizeAt = signature == 0x04034b50 ? i + 22 : i + 24;
            int nameLength = signature == 0x04034b50 ? BitConverter.ToUInt16(bytes, i + 26) : BitConverter.ToUInt16(bytes, i + 28);
            if (nameAt > 0 && nameLength == name.Length && bytes.AsSpan(nameAt, nameLength).SequenceEqual(name))
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(sizeAt, 4), size);
            }
        }

        return bytes;
    }
}
