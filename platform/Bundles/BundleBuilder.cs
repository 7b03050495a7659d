using System.IO.Compression;
using System.Text;

namespace Platform.Bundles;

/// <summary>
/// Writes bundles: assets are added in the order the manifest keeps, then the archive is made with fixed
/// entry times, so the same assets always give the same bytes (encrypted ones too, see the key).
/// </summary>
public sealed class BundleBuilder
{
    // ZIP stores local times from 1980 on; one fixed time keeps the bytes independent of the clock.
    private static readonly DateTimeOffset s_entryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private const string EntryPrefix = "assets/";

    private readonly List<(BundleManifestEntry Entry, byte[] Bytes)> _assets = [];
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public int Count => _assets.Count;

    /// <summary>The asset names in the order they were added.</summary>
    public IEnumerable<string> Names => _assets.Select(a => a.Entry.Name);

    /// <summary>Adds an asset; its name must be a valid bundle name (lower case, '/', relative) not used yet.</summary>
    public BundleBuilder Add(string name, AssetKind kind, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (BundleNames.Check(name) is { } fault)
        {
            throw new ArgumentException($"the asset name '{name}' {fault}", nameof(name));
        }

        if (!_names.Add(name))
        {
            throw new ArgumentException($"the asset name '{name}' is already in the bundle", nameof(name));
        }

        if (bytes.LongLength > BundleLimits.MaxAssetBytes)
        {
            throw new ArgumentException($"asset '{name}' has {bytes.LongLength} bytes; at most {BundleLimits.MaxAssetBytes} are allowed", nameof(bytes));
        }

        if (_assets.Count >= BundleLimits.MaxAssets)
        {
            throw new InvalidOperationException($"a bundle holds at most {BundleLimits.MaxAssets} assets");
        }

        string entry = EntryPrefix + name;
        if (BundleNames.Check(entry) is { } entryFault)
        {
            throw new ArgumentException($"the entry name of asset '{name}' {entryFault}", nameof(name));
        }

        _assets.Add((new BundleManifestEntry(name, kind, entry, bytes.LongLength), bytes));
        return this;
    }

    /// <summary>Adds a text (UTF-8, no BOM) as an asset of <paramref name="kind"/>: text, or a document kind.</summary>
    public BundleBuilder AddText(string name, string text, AssetKind kind = AssetKind.Text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Add(name, kind, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// The bundle's bytes; with <paramref name="key"/> (16 characters) encrypted. Its nonce comes from the key
    /// and the archive, so encrypting the same archive with the same key gives the same bytes.
    /// </summary>
    public byte[] ToBytes(string? key = null)
    {
        byte[] archive = WriteArchive();
        return key is null ? archive : BundleCrypto.Encrypt(archive, key);
    }

    /// <summary>Writes the bundle to <paramref name="path"/> through a temporary file, so a reader never sees half a bundle.</summary>
    public void WriteTo(string path, string? key = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes = ToBytes(key);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp-" + Environment.ProcessId;
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private byte[] WriteArchive()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            WriteEntry(zip, BundleManifest.EntryName, BundleManifest.Write([.. _assets.Select(a => a.Entry)]));
            foreach ((BundleManifestEntry entry, byte[] bytes) in _assets)
            {
                WriteEntry(zip, entry.Entry, bytes);
            }
        }

        return buffer.ToArray();
    }

    private static void WriteEntry(ZipArchive zip, string name, byte[] bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = s_entryTime;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }
}
