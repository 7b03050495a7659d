/*
 * Streams material entries into indented JSON and returns it as a string. Write lays out the
 * entries and hands each parameter to WriteParam, which sends the default, both bounds and the
 * choices through WriteValue under the parameter's one declared type. WriteValue picks the JSON
 * form from that type and the boxed value together, and reals end up in Real, which fixes their
 * spelling. A value that does not fit its type stops the whole write with an exception, so no
 * partial text is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ky.Engine.Materials;
using Ky.Engine.Values;
using Platform.Rendering;

namespace Ky.Content.Materials;

/// <summary>
/// Writes the library configuration text: every entry with "uuid", "desc", "iconPath" and "paramList",
/// every parameter with its type and control as numbers and its values by type (integers for Int, reals
/// with a point for Float, x/y/z/w and r/g/b/a objects, null for the types that carry no value).
/// </summary>
public static class MaterialConfig
{
    public static string Write(IEnumerable<KyMaterialAssetInfo> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last JSON into the buffer;
        // reading the buffer before that could lose the end of the text.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("infoList");
            foreach (KyMaterialAssetInfo entry in entries)
            {
                json.WriteStartObject();
                json.WriteString("uuid", entry.uuid);
                json.WriteString("desc", entry.desc);
                json.WriteString("iconPath", entry.iconPath);
                json.WriteStartArray("paramList");
                foreach (KyMaterialParamInfo param in entry.paramList)
                {
                    WriteParam(json, param);
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Default, bounds and choices share param.type, so a Float parameter with an int as its
    /// ctrlMin fails just as a wrong default does.
    /// </summary>
    private static void WriteParam(Utf8JsonWriter json, KyMaterialParamInfo param)
    {
        json.WriteStartObject();
        json.WriteString("uuid", param.uuid);
        json.WriteString("text", param.text);
        json.WriteNumber("type", (int)param.type);
        json.WritePropertyName("value");
        WriteValue(json, param.type, param.value);
        json.WriteNumber("ctrl", (int)param.ctrl);
        json.WritePropertyName("ctrlMin");
        WriteValue(json, param.type, param.ctrlMin);
        json.WritePropertyName("ctrlMax");
        WriteValue(json, param.type, param.ctrlMax);
        json.WriteStartArray("ctrlList");
        foreach (object? choice in param.ctrlList)
        {
            WriteValue(json, param.type, choice);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// The pair is matched on the exact boxed type: an int under Float is not converted but reaches
    /// the throwing case. That case must stay below the four that write values and above the
    /// default, which writes null for the remaining types whatever value they hold.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, TypedParam.Type type, object? value)
    {
        switch (type, value)
        {
            case (TypedParam.Type.Int, int i):
                json.WriteNumberValue(i);
                break;
            case (TypedParam.Type.Float, float f):
                json.WriteRawValue(Real(f));
                break;
            case (TypedParam.Type.Vector4, Vector4 v):
                WriteReals(json, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W));
                break;
            case (TypedParam.Type.Color, Color c):
                WriteReals(json, ("r", c.R), ("g", c.G), ("b", c.B), ("a", c.A));
                break;
            case (TypedParam.Type.Int or TypedParam.Type.Float or TypedParam.Type.Vector4 or TypedParam.Type.Color, _):
                throw new ArgumentException($"a {type} parameter needs a {type} value, not {value?.GetType().Name ?? "null"}", nameof(value));
            default:
                json.WriteNullValue();
                break;
        }
    }

    private static void WriteReals(Utf8JsonWriter json, params (string Name, float Value)[] members)
    {
        json.WriteStartObject();
        foreach ((string name, float value) in members)
        {
            json.WritePropertyName(name);
            // Raw text is written because WriteNumberValue would turn 1f into a plain 1 and lose
            // the point.
            json.WriteRawValue(Real(value));
        }

        json.WriteEndObject();
    }

    // The reader tells reals from integers by their text, so every real carries a point or an exponent.
    private static string Real(float value)
    {
        // NaN and the infinities have no JSON spelling, so they are refused before formatting.
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"{value} has no JSON number form", nameof(value));
        }

        string text = value.ToString("R", CultureInfo.InvariantCulture);
        // For example 1f formats as "1" and becomes "1.0", while "0.35" and "1E-05" already read
        // as reals and stay unchanged.
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }
}
