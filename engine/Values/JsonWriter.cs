using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Platform.Scenes;

namespace Ky.Engine.Values;

/// <summary>
/// Writes objects as the exact JSON text of value classes: public instance fields in declaration order,
/// no white space, short escapes for \b \t \n \f \r, \uXXXX (upper-case hex) for every other character
/// below 32 or above 126, and floats in seven significant digits with ".0" on whole numbers.
/// </summary>
internal sealed class JsonWriter
{
    /// <summary>Deeper nesting than this is taken for a reference cycle.</summary>
    public const int MaxDepth = 64;

    private readonly StringBuilder _text = new();
    private readonly bool _rawNonAscii;

    private JsonWriter(bool rawNonAscii)
    {
        _rawNonAscii = rawNonAscii;
    }

    /// <summary>
    /// The JSON text of <paramref name="value"/>. With <paramref name="rawNonAscii"/>, characters above 126
    /// are written as themselves; quotes, backslashes and control characters stay escaped either way.
    /// </summary>
    public static string Write(object? value, bool rawNonAscii)
    {
        var writer = new JsonWriter(rawNonAscii);
        writer.WriteValue(value, 0);
        return writer._text.ToString();
    }

    /// <summary>A float as seven significant digits, with ".0" where the text would read back as an integer.</summary>
    public static string FormatFloat(float value) => WithPoint(value.ToString("G7", CultureInfo.InvariantCulture));

    /// <summary>A double as its shortest round-trip text, with ".0" where the text would read back as an integer.</summary>
    public static string FormatDouble(double value) => WithPoint(value.ToString("R", CultureInfo.InvariantCulture));

    private static string WithPoint(string text) => text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";

    private void WriteValue(object? value, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"JSON nesting deeper than {MaxDepth} (a reference cycle?)");
        }

        switch (value)
        {
            case null:
            case EngineObject:
                // Engine objects live in the scene; text has no way to refer to them.
                _text.Append("null");
                break;
            case string s:
                WriteString(s);
                break;
            case bool b:
                _text.Append(b ? "true" : "false");
                break;
            case char c:
                WriteString(c.ToString());
                break;
            case Enum e:
                WriteString(e.ToString());
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                _text.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            case float f:
                WriteReal(f, float.IsFinite(f) ? FormatFloat(f) : null);
                break;
            case double d:
                WriteReal(d, double.IsFinite(d) ? FormatDouble(d) : null);
                break;
            case decimal m:
                _text.Append(WithPoint(m.ToString(CultureInfo.InvariantCulture)));
                break;
            case IDictionary dictionary:
                WriteDictionary(dictionary, depth);
                break;
            case IEnumerable list:
                WriteList(list, depth);
                break;
            case Delegate or Type or MemberInfo or Pointer:
                throw new NotSupportedException($"a {value.GetType().Name} has no JSON form");
            default:
                if (JsonVectors.Names(value.GetType()) is { } names)
                {
                    WriteVector(names, JsonVectors.Components(value));
                }
                else
                {
                    WriteObject(value, depth);
                }

                break;
        }
    }

    private void WriteReal(double value, string? finiteText)
    {
        if (finiteText is not null)
        {
            _text.Append(finiteText);
            return;
        }

        // JSON has no literal for these; the reader takes the same strings back.
        WriteString(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private void WriteVector(string[] names, float[] components)
    {
        _text.Append('{');
        for (int i = 0; i < names.Length; i++)
        {
            if (i > 0)
            {
                _text.Append(',');
            }

            WriteString(names[i]);
            _text.Append(':');
            float c = components[i];
            WriteReal(c, float.IsFinite(c) ? FormatFloat(c) : null);
        }

        _text.Append('}');
    }

    private void WriteObject(object value, int depth)
    {
        _text.Append('{');
        bool first = true;
        foreach (FieldInfo field in JsonMembers.Written(value.GetType()))
        {
            if (!first)
            {
                _text.Append(',');
            }

            first = false;
            WriteString(field.Name);
            _text.Append(':');
            WriteValue(field.GetValue(value), depth + 1);
        }

        _text.Append('}');
    }

    private void WriteDictionary(IDictionary dictionary, int depth)
    {
        _text.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (entry.Key is not string key)
            {
                throw new NotSupportedException($"a dictionary with {entry.Key.GetType().Name} keys has no JSON form");
            }

            if (!first)
            {
                _text.Append(',');
            }

            first = false;
            WriteString(key);
            _text.Append(':');
            WriteValue(entry.Value, depth + 1);
        }

        _text.Append('}');
    }

    private void WriteList(IEnumerable list, int depth)
    {
        _text.Append('[');
        bool first = true;
        foreach (object? item in list)
        {
            if (!first)
            {
                _text.Append(',');
            }

            first = false;
            WriteValue(item, depth + 1);
        }

        _text.Append(']');
    }

    private void WriteString(string s)
    {
        _text.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"':
                    _text.Append("\\\"");
                    continue;
                case '\\':
                    _text.Append("\\\\");
                    continue;
                case '\b':
                    _text.Append("\\b");
                    continue;
                case '\t':
                    _text.Append("\\t");
                    continue;
                case '\n':
                    _text.Append("\\n");
                    continue;
                case '\f':
                    _text.Append("\\f");
                    continue;
                case '\r':
                    _text.Append("\\r");
                    continue;
            }

            if (c is >= ' ' and <= '~')
            {
                _text.Append(c);
            }
            else if (_rawNonAscii && c > '~' && !char.IsSurrogate(c))
            {
                _text.Append(c);
            }
            else if (_rawNonAscii && char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                _text.Append(c).Append(s[i + 1]);
                i++;
            }
            else
            {
                // Control characters and lone surrogates stay escaped even in the raw form: raw, they break the text.
                _text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
        }

        _text.Append('"');
    }
}
