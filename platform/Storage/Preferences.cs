namespace Platform.Storage;

/// <summary>
/// The application's preference store: the file <see cref="FileName"/> in <see cref="AppFolders.Storage"/>.
/// The store follows the storage folder: after the folder changes, the next call reads the file there.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly Lock s_lock = new();
    private static PreferenceStore? s_store;

    /// <summary>The store of the current storage folder, read from its file on first use.</summary>
    public static PreferenceStore Store
    {
        get
        {
            string path = Path.Combine(AppFolders.Storage, FileName);
            lock (s_lock)
            {
                if (s_store is null || s_store.FilePath != path)
                {
                    s_store = new PreferenceStore(path);
                }

                return s_store;
            }
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes the store to its file; false (and an error in the log) on failure.</summary>
    public static bool Save() => Store.Save();

    /// <summary>Drops what is held in memory, unsaved changes included; the next call reads the file again.</summary>
    public static void Reload()
    {
        lock (s_lock)
        {
            s_store = null;
        }
    }
}
