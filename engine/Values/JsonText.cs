namespace Ky.Engine.Values;

/// <summary>
/// The value-class JSON form for classes that do not derive from <see cref="JsonClass{T}"/>: the same
/// writer (public fields in declaration order, ".0" on whole floats, \u escapes) and the same reader
/// (unknown keys skipped, every member converted before any is set).
/// </summary>
public static class JsonText
{
    /// <summary>The JSON text of <paramref name="value_"/>; with <paramref name="unescape_"/>, characters above 126 are written as themselves.</summary>
    public static string Write(object? value_, bool unescape_ = false) => JsonWriter.Write(value_, unescape_);

    /// <summary>
    /// Fills <paramref name="target_"/> from a JSON object text. Text that is no JSON throws
    /// <see cref="System.Text.Json.JsonException"/>, a value of the wrong kind <see cref="InvalidCastException"/>;
    /// either way the target is left as it was.
    /// </summary>
    public static void Fill(object target_, string json_) => JsonReader.Fill(target_, json_);

    /// <summary>A new <typeparamref name="T"/> filled from <paramref name="json_"/>.</summary>
    public static T Read<T>(string json_)
        where T : new()
    {
        var value = new T();
        Fill(value, json_);
        return value;
    }
}
