using System.Text.Json.Nodes;

namespace Ky.Engine.Values;

/// <summary>
/// Base of value classes read from and written to JSON text. The text holds the public instance fields
/// in declaration order (properties and <see cref="NonJsonSerializeFieldAttribute"/> fields left out);
/// enumerations travel by name. <typeparamref name="T"/> is the deriving class itself.
/// </summary>
public abstract class JsonClass<T> : IJsonFillable
    where T : JsonClass<T>, new()
{
    /// <summary>
    /// The JSON text of this object. Characters outside printable ASCII are written as \uXXXX; with
    /// <paramref name="unescape_"/> those above 126 are written as themselves instead (quotes, backslashes
    /// and control characters stay escaped, so the text is valid JSON either way).
    /// </summary>
    public virtual string ToString(bool unescape_) => JsonWriter.Write(this, rawNonAscii: unescape_);

    /// <summary>
    /// Fills this object from a JSON object text: each key sets the public field or writable property of
    /// that name; other keys are skipped and members without a key keep their values. A value of the wrong
    /// kind throws <see cref="InvalidCastException"/> and leaves the object unchanged.
    /// </summary>
    public virtual void FromString(string json_) => JsonReader.Fill(this, json_);

    /// <summary>The JSON tree of a text, without any class.</summary>
    public static JsonNode? ToJson(string json_)
    {
        ArgumentNullException.ThrowIfNull(json_);
        return JsonNode.Parse(json_, documentOptions: JsonReader.Options);
    }

    /// <summary>A new <typeparamref name="T"/> filled by its <see cref="FromString"/>.</summary>
    public static T ToObject(string json_)
    {
        var value = new T();
        value.FromString(json_);
        return value;
    }
}
