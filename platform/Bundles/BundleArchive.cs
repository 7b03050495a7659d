/*
 * Stands between the ZIP reader and AssetBundle, in two stages. Check runs while a bundle is
 * opened: it compares archive and manifest in both directions, inflating only the manifest, and
 * returns the entries in the order that gives the bundle its asset indices. ReadEntry runs
 * whenever an asset's bytes are needed and builds on the names and sizes Check has matched. No
 * state is kept here between calls. Invalid archive data is reported as a BundleException, and
 * closing the archive is left to the caller.
 */
using System.IO.Compression;

namespace Platform.Bundles;

/// <summary>
/// The archive under a bundle: its entry names checked, its manifest read within the limit, and every
/// asset entry read up to its declared size and checked against its checksum. The archive reader
/// itself checks no checksum and stops at the size the archive declares, so a changed or lying entry
/// would otherwise read as garbage.
/// </summary>
internal static class BundleArchive
{
    /// <summary>The manifest's entries, once the archive's entry names and sizes agree with it.</summary>
    public static List<BundleManifestEntry> Check(ZipArchive archive, string name)
    {
        IReadOnlyCollection<ZipArchiveEntry> zipEntries;
        try
        {
            // The ZIP directory is parsed on first use of Entries, not in the archive's
            // constructor, so a broken one shows up here and needs its own catch.
            zipEntries = archive.Entries;
        }
        catch (InvalidDataException ex)
        {
            throw new BundleException($"bundle '{name}' is not a valid ZIP archive: {ex.Message}", ex);
        }

        // The one entry allowed beyond the asset limit is the manifest itself.
        if (zipEntries.Count > BundleLimits.MaxAssets + 1)
        {
            throw new BundleException($"bundle '{name}' has {zipEntries.Count} entries; at most {BundleLimits.MaxAssets} assets are allowed");
        }

        // Names compare ordinally, so entries differing only in case are separate. An exact repeat
        // is refused below, because a lookup by name could reach only one of the two.
        var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (ZipArchiveEntry z in zipEntries)
        {
            if (BundleNames.Check(z.FullName) is { } fault)
            {
                throw new BundleException($"bundle '{name}': the entry name '{z.FullName}' {fault}");
            }

            if (!byName.TryAdd(z.FullName, z))
            {
                throw new BundleException($"bundle '{name}' has the entry '{z.FullName}' twice");
            }
        }

        if (!byName.TryGetValue(BundleManifest.EntryName, out ZipArchiveEntry? manifestEntry))
        {
            throw new BundleException($"bundle '{name}' has no {BundleManifest.EntryName}");
        }

        // Tests the declared size before anything is inflated; ReadManifest applies the same limit
        // to the bytes that really come out.
        if (manifestEntry.Length > BundleLimits.MaxManifestBytes)
        {
            throw new BundleException($"bundle '{name}': {BundleManifest.EntryName} has {manifestEntry.Length} bytes; at most {BundleLimits.MaxManifestBytes} are read");
        }

        byte[] manifestBytes = ReadManifest(manifestEntry, name);
        List<BundleManifestEntry> entries = BundleManifest.Read(manifestBytes, name);
        // Holds the manifest's own name from the start, or the last loop would refuse the manifest
        // as an unlisted entry.
        var listed = new HashSet<string>(StringComparer.Ordinal) { BundleManifest.EntryName };
        foreach (BundleManifestEntry e in entries)
        {
            // AssetBundle later fetches the entry by this name without handling a missing one, so
            // its absence has to fail the opening.
            if (!byName.TryGetValue(e.Entry, out ZipArchiveEntry? z))
            {
                throw new BundleException($"bundle '{name}': asset '{e.Name}' is in entry '{e.Entry}', which the archive lacks");
            }

            // ReadEntry sizes its buffer by the manifest's number, so a disagreement is caught now
            // instead of at the first load.
            if (z.Length != e.Size)
            {
                throw new BundleException($"bundle '{name}': entry '{e.Entry}' holds {z.Length} bytes, its manifest declares {e.Size}");
            }

            listed.Add(e.Entry);
        }

        // The reverse direction: if the manifest lists only a.txt and b.txt, an additional c.txt
        // in the archive fails the opening.
        foreach (string entryName in byName.Keys)
        {
            if (!listed.Contains(entryName))
            {
                throw new BundleException($"bundle '{name}': entry '{entryName}' is not in the manifest");
            }
        }

        return entries;
    }

    /// <summary>An asset entry's bytes: no more than the manifest declares, and only when they match the checksum.</summary>
    public static byte[] ReadEntry(ZipArchiveEntry zipEntry, BundleManifestEntry entry, string bundle)
    {
        byte[] bytes = new byte[entry.Size];
        try
        {
            using Stream stream = zipEntry.Open();
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends; an early end is refused by the length test below.
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            // Reading stops at the declared size: an entry that would inflate further is refused, not read.
            if (read != bytes.Length || stream.ReadByte() != -1)
            {
                throw new BundleException($"entry '{entry.Entry}' of bundle '{bundle}' does not hold the {entry.Size} bytes its manifest declares");
            }

            // The checksum covers the inflated bytes, so it is compared only once their full
            // length is in the buffer.
            if (Crc32.Compute(bytes) != zipEntry.Crc32)
            {
                throw new BundleException($"entry '{entry.Entry}' of bundle '{bundle}' is damaged: its checksum does not match");
            }
        }
        catch (InvalidDataException ex)
        {
            throw new BundleException($"entry '{entry.Entry}' of bundle '{bundle}' is damaged: {ex.Message}", ex);
        }

        return bytes;
    }

    /// <summary>
    /// Inflates the manifest chunk by chunk into a growing buffer, so memory follows what was
    /// really read and not the size the archive declares.
    /// </summary>
    private static byte[] ReadManifest(ZipArchiveEntry entry, string name)
    {
        try
        {
            using Stream stream = entry.Open();
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                // Tested after each chunk, so the buffer passes the limit by at most one chunk of
                // 64 KiB before reading is given up.
                if (buffer.Length > BundleLimits.MaxManifestBytes)
                {
                    throw new BundleException($"bundle '{name}': {BundleManifest.EntryName} inflates past {BundleLimits.MaxManifestBytes} bytes");
                }
            }

            byte[] bytes = buffer.ToArray();
            // The length is compared first, which spares computing the checksum when the size is
            // already wrong.
            if (bytes.LongLength != entry.Length || Crc32.Compute(bytes) != entry.Crc32)
            {
                throw new BundleException($"bundle '{name}': {BundleManifest.EntryName} is damaged: its size or checksum does not match");
            }

            return bytes;
        }
        catch (InvalidDataException ex)
        {
            throw new BundleException($"bundle '{name}': {BundleManifest.EntryName} is damaged: {ex.Message}", ex);
        }
    }
}
