using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// String preferences kept in one JSON object file. The file is read when the store is made and
/// written whole by <see cref="Save"/>, to a temporary name first, so a failed save leaves the earlier
/// file as it was. A damaged file is reported, kept aside as "<c>name</c>.damaged", and the store starts empty.
/// Safe to use from any thread.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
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
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key has none.</summary>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    /// <summary>Sets a value in memory; <see cref="Save"/> writes it.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out string? old) || old != value)
            {
                _values[key] = value;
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
            foreach ((string key, string value) in _values)
            {
                writer.WriteString(key, value);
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
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file holds no JSON object");
            }

            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    _values[property.Name] = property.Value.GetString()!;
                }
                else
                {
                    Log.Warning($"preferences: {FilePath}: '{property.Name}' holds no string and is dropped");
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            string aside = FilePath + ".damaged";
            try
            {
                File.Copy(FilePath, aside, overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be kept)";
            }

            Log.Error($"preferences: {FilePath} is damaged ({ex.Message}); starting empty, the old file is kept as {aside}");
        }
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
