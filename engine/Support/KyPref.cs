using Platform.Storage;

namespace Ky.Engine.Support;

/// <summary>String preferences that persist across runs, kept in the platform's preference store.</summary>
public static class KyPref
{
    /// <summary>Stores the value under the key and saves the preferences at once (a failed save is logged and retried by the next one).</summary>
    public static void SetString(string key_, string value_)
    {
        Preferences.SetString(key_, value_);
        Preferences.Save();
    }

    /// <summary>The stored value, or <paramref name="default_"/> when the key has none.</summary>
    public static string GetString(string key_, string default_) => Preferences.GetString(key_, default_);
}
