/*
 * Converts between the entry list of a bundle and its JSON manifest bytes. Write trusts its caller
 * and checks nothing, while Read parses the bytes, checks the root object, then passes each array
 * element to ReadEntry. ReadEntry judges one asset by itself; Read adds the checks that need the
 * whole list, which are repeated names, shared archive entries and the size total. The first fault
 * ends the read with a BundleException, so a caller gets a complete list or none.
 */
using System.Text.Json;

namespace Platform.Bundles;

/// <summary>
/// The "manifest.json" of a bundle: a format number and the assets in order.
/// <code>{ "format": 1, "assets": [ { "name": "config.json", "kind": "text", "entry": "assets/config.json", "size": 42 } ] }</code>
/// Reading is strict: unknown keys, bad names, duplicates and sizes over the limits are errors.
/// </summary>
internal static class BundleManifest
{
    public const string EntryName = "manifest.json";
    public const int Format = 1;

    /// <summary>
    /// Keys an asset object may have; ReadEntry rejects others, so a key that Write starts to emit
    /// must be added here too.
    /// </summary>
    private static readonly string[] s_entryKeys = ["name", "kind", "entry", "size"];

    /// <summary>
    /// Keeps the order of the given list, which Read returns unchanged.
    /// </summary>
    public static byte[] Write(IReadOnlyList<BundleManifestEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartArray("assets");
            foreach (BundleManifestEntry e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("kind", AssetKindNames.ToName(e.Kind));
                w.WriteString("entry", e.Entry);
                w.WriteNumber("size", e.Size);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // The writer is disposed by now, which flushed its JSON into the buffer; written any
        // earlier, the newline could land before buffered text.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The entries in order; throws <see cref="BundleException"/> naming the first fault.</summary>
    public static List<BundleManifestEntry> Read(byte[] json, string bundle)
    {
        JsonDocument doc;
        try
        {
            // A valid manifest nests three levels deep (root, array, asset), so 8 leaves room;
            // deeper input raises JsonException and is reported as invalid JSON.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            throw Fault(bundle, $"is not valid JSON ({ex.Message})");
        }

        // The elements are views into the document and die with it; the returned entries hold
        // their own strings and numbers, so they outlive it.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fault(bundle, "is not a JSON object");
            }

            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("format" or "assets"))
                {
                    throw Fault(bundle, $"has an unknown key '{p.Name}'");
                }
            }

            // The kind is tested first because TryGetInt32 throws on a non-number; for a number
            // such as 1.5 it returns false.
            if (!root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int number))
            {
                throw Fault(bundle, "has no whole-number \"format\"");
            }

            if (number != Format)
            {
                throw Fault(bundle, $"has format {number}; this program reads format {Format}");
            }

            if (!root.TryGetProperty("assets", out JsonElement assets) || assets.ValueKind != JsonValueKind.Array)
            {
                throw Fault(bundle, "has no \"assets\" array");
            }

            // Checked before the list below is sized from this count.
            if (assets.GetArrayLength() > BundleLimits.MaxAssets)
            {
                throw Fault(bundle, $"lists {assets.GetArrayLength()} assets; at most {BundleLimits.MaxAssets} are allowed");
            }

            var entries = new List<BundleManifestEntry>(assets.GetArrayLength());
            var names = new HashSet<string>(StringComparer.Ordinal);
            var archiveEntries = new HashSet<string>(StringComparer.Ordinal);
            long total = 0;
            int index = 0;
            foreach (JsonElement a in assets.EnumerateArray())
            {
                BundleManifestEntry entry = ReadEntry(a, index, bundle);
                if (!names.Add(entry.Name))
                {
                    throw Fault(bundle, $"lists the asset name '{entry.Name}' twice");
                }

                if (!archiveEntries.Add(entry.Entry))
                {
                    throw Fault(bundle, $"uses the entry '{entry.Entry}' for two assets");
                }

                // Cannot overflow: the total is within its limit before each addition and
                // ReadEntry caps each size. Eight assets of 256 MB reach exactly 2 GB and pass;
                // one more byte fails.
                total += entry.Size;
                if (total > BundleLimits.MaxTotalAssetBytes)
                {
                    throw Fault(bundle, $"declares more than {BundleLimits.MaxTotalAssetBytes} bytes of assets in all");
                }

                entries.Add(entry);
                index++;
            }

            return entries;
        }
    }

    private static BundleManifestEntry ReadEntry(JsonElement a, int index, string bundle)
    {
        string where = $"asset {index}";
        if (a.ValueKind != JsonValueKind.Object)
        {
            throw Fault(bundle, $"{where} is not a JSON object");
        }

        // TryGetProperty would silently take the last of two equal keys, so repeats are refused
        // before any value is read.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in a.EnumerateObject())
        {
            if (Array.IndexOf(s_entryKeys, p.Name) < 0)
            {
                throw Fault(bundle, $"{where} has an unknown key '{p.Name}'");
            }

            if (!seen.Add(p.Name))
            {
                throw Fault(bundle, $"{where} has the key '{p.Name}' twice");
            }
        }

        string name = Text(a, "name", where, bundle);
        where = $"asset {index} '{name}'";
        if (BundleNames.Check(name) is { } nameFault)
        {
            throw Fault(bundle, $"{where}: the name {nameFault}");
        }

        string kindName = Text(a, "kind", where, bundle);
        if (!AssetKindNames.TryParse(kindName, out AssetKind kind))
        {
            throw Fault(bundle, $"{where} has the unknown kind '{kindName}'");
        }

        string entry = Text(a, "entry", where, bundle);
        if (BundleNames.Check(entry) is { } entryFault)
        {
            throw Fault(bundle, $"{where}: the entry name '{entry}' {entryFault}");
        }

        // An exact comparison is enough, since the name check has already refused upper-case
        // variants.
        if (entry == EntryName)
        {
            throw Fault(bundle, $"{where} uses the manifest's own entry");
        }

        // Fractions and numbers beyond 64 bits fail TryGetInt64. A negative size would lower the
        // running total in Read, so it is refused; zero is a valid empty asset.
        if (!a.TryGetProperty("size", out JsonElement sizeElement) || sizeElement.ValueKind != JsonValueKind.Number
            || !sizeElement.TryGetInt64(out long size) || size < 0)
        {
            throw Fault(bundle, $"{where} has no whole-number \"size\" of at least 0");
        }

        if (size > BundleLimits.MaxAssetBytes)
        {
            throw Fault(bundle, $"{where} declares {size} bytes; at most {BundleLimits.MaxAssetBytes} are allowed");
        }

        return new BundleManifestEntry(name, kind, entry, size);
    }

    /// <summary>
    /// A JSON null counts as missing, so the result is never null; an empty string passes here and
    /// is left to the caller's checks.
    /// </summary>
    private static string Text(JsonElement a, string key, string where, string bundle) =>
        a.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Fault(bundle, $"{where} has no text \"{key}\"");

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees each caller's throw as
    /// the end of that path.
    /// </summary>
    private static BundleException Fault(string bundle, string what) =>
        new($"bundle '{bundle}': {EntryName} {what}");
}
