using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// String preferences kept in one JSON object file (UTF-8, with or without a byte-order mark). The file
/// is read when the store is made and written whole by <see cref="Save"/>, to a temporary name first, so
/// a failed save leaves the earlier file as it was. Values that are not strings are not preferences of
/// this store, but they are written back as they were. A damaged file (not a JSON object, invalid UTF-8,
/// a lone surrogate) is reported once and kept aside as "<c>name</c>.damaged" (then ".damaged.2" and
/// on, never over an earlier copy), and the store starts empty. Safe to use from any thread.
/// </summary>
public sealed class PreferenceStore
{
    // The most copies of damaged files kept beside the file.
    private const int MaxDamagedCopies = 1000;

    // Keys in file order; a value that is not a string keeps its JSON text and is not shown as a preference.
    private readonly Dictionary<string, (string Text, bool IsJson)> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Whether values were changed since the last successful save.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_lock)
            {
                return _dirty;
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out (string Text, bool IsJson) value) && !value.IsJson;
        }
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key has none.</summary>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out (string Text, bool IsJson) value) && !value.IsJson ? value.Text : defaultValue;
        }
    }

    /// <summary>Sets a value in memory; <see cref="Save"/> writes it.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out (string Text, bool IsJson) old) || old.IsJson || old.Text != value)
            {
                _values[key] = (value, false);
                _dirty = true;
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _dirty |= _values.Remove(key);
        }
    }

    /// <summary>Writes every value to the file. False (and an error in the log) when it could not be written.</summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_lock)
        {
            bytes = Serialize();
            _dirty = false;
        }

        string temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            lock (_lock)
            {
                _dirty = true;
            }

            Log.Error($"preferences: could not save {FilePath}: {ex.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach ((string key, (string text, bool isJson)) in _values)
            {
                writer.WritePropertyName(key);
                if (isJson)
                {
                    writer.WriteRawValue(text);
                }
                else
                {
                    writer.WriteStringValue(text);
                }
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: could not read {FilePath}: {ex.Message}; starting empty");
            return;
        }

        try
        {
            ReadOnlyMemory<byte> json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8ByteOrderMark))
            {
                json = json[Utf8ByteOrderMark.Length..];
            }

            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file holds no JSON object");
            }

            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                // Names and texts come out as UTF-16 here, which fails on invalid UTF-8 and lone surrogates.
                string name = property.Name;
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    _values[name] = (property.Value.GetString()!, false);
                }
                else
                {
                    _values[name] = (property.Value.GetRawText(), true);
                    Log.Warning($"preferences: {FilePath}: '{name}' holds no string; it is kept in the file as it is");
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            _values.Clear();
            string aside = KeepAside() ?? "(could not be kept)";
            Log.Error($"preferences: {FilePath} is damaged ({ex.Message}); starting empty, the old file is kept as {aside}");
        }
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Copies the file to the first free name of "name.damaged", "name.damaged.2", ...; the copy's path, or null.</summary>
    private string? KeepAside()
    {
        for (int n = 1; n <= MaxDamagedCopies; n++)
        {
            string aside = n == 1 ? FilePath + ".damaged" : $"{FilePath}.damaged.{n}";
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Copy(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken in the meantime: the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the save has already failed and says so.
        }
    }
}
