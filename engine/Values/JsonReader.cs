/*
 * Turns JSON text into typed values by recursion over the member types. Fill parses the text,
 * looks each key up in JsonMembers, converts the values through Read, and only then sets them on
 * the target. Read picks a conversion by type, and the order of its tests matters: null and the
 * special types come before the general cases, with plain objects last. Objects, lists and
 * dictionaries call Read again for their contents. The "where" text grows on the way down, as in
 * a.b[2], so that an error names the exact place.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Platform.Scenes;

namespace Ky.Engine.Values;

/// <summary>
/// Reads JSON text into value classes. Keys without a public member are skipped; members without a key
/// keep their values; nested objects and lists are built anew. A value of the wrong kind for its member
/// (a string for a number, a real number for an integer, null for a value type, ...) throws
/// <see cref="InvalidCastException"/> naming the member; text that is no JSON throws the reader's <see cref="JsonException"/>.
/// </summary>
internal static class JsonReader
{
    /// <summary>Strict JSON; a key given twice is an error rather than a silent choice.</summary>
    public static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false, MaxDepth = JsonWriter.MaxDepth };

    /// <summary>
    /// Fills <paramref name="target"/> from a JSON object text. Every member is converted before any is set,
    /// so on failure the target is left as it was.
    /// </summary>
    public static void Fill(object target, string json)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json, Options);
        JsonElement root = document.RootElement;
        Type type = target.GetType();
        if (root.ValueKind != JsonValueKind.Object)
        {
            // The root has no member name, so the type name stands in for it in the message.
            throw Mismatch(type.Name, "an object", root);
        }

        var values = new List<(MemberInfo Member, object? Value)>();
        foreach (JsonProperty property in root.EnumerateObject())
        {
            // A key without a member is dropped before conversion, so its value may be of any
            // kind.
            if (JsonMembers.Readable(type, property.Name) is { } member)
            {
                values.Add((member, Read(property.Value, JsonMembers.TypeOf(member), property.Name)));
            }
        }

        // Conversion is complete by now, so a value of the wrong kind has already thrown before
        // the first member is touched.
        foreach ((MemberInfo member, object? value) in values)
        {
            JsonMembers.Set(member, target, value);
        }
    }

    /// <summary>
    /// Converts one element to the given type, or throws with the path in "where". A null result
    /// means JSON null for a reference or nullable type.
    /// </summary>
    private static object? Read(JsonElement e, Type type, string where)
    {
        // Unwrapped first, so that null is accepted here before the value-type test below refuses
        // it.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, inner, where);
        }

        // Settles null for all types, so the branches below only see real values. Strings, lists
        // and engine objects accept it; an int does not.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Mismatch(where, $"a {type.Name}", e) : null;
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(where, "a string", e);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Mismatch(where, "true or false", e);
        }

        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a character that needs a surrogate pair has length 2
            // and is refused.
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one ? one[0] : throw Mismatch(where, "a one-character string", e);
        }

        if (type.IsEnum)
        {
            // Names match by exact case, and a JSON number is refused.
            return e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out object? named)
                ? named
                : throw Mismatch(where, $"a name of {type.Name}", e);
        }

        if (IsInteger(type))
        {
            return ReadInteger(e, type, where);
        }

        if (type == typeof(float))
        {
            return (float)ReadReal(e, where);
        }

        if (type == typeof(double))
        {
            return ReadReal(e, where);
        }

        if (type == typeof(decimal))
        {
            return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal m) ? m : throw Mismatch(where, "a decimal number", e);
        }

        // Null was accepted above, so anything that gets here is refused. Without this test an
        // engine object could fall through to ReadObject and be constructed from text.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            throw Mismatch(where, "null (engine objects are not read from text)", e);
        }

        if (JsonVectors.Names(type) is { } names)
        {
            return ReadVector(e, type, names, where);
        }

        if (type.IsArray)
        {
            Type item = type.GetElementType()!;
            List<object?> items = ReadItems(e, item, where);
            var array = Array.CreateInstance(item, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // Must come before the interface test below, because members typed as IList<int> or
        // IEnumerable<int> are filled with a List<int>.
        if (ListItemType(type) is { } listItem)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listItem))!;
            foreach (object? item in ReadItems(e, listItem, where))
            {
                list.Add(item);
            }

            return list;
        }

        if (DictionaryValueType(type) is { } valueType)
        {
            return ReadDictionary(e, valueType, where);
        }

        // The member's type is at fault here rather than the text, hence a different exception
        // from a mismatch.
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object))
        {
            throw new NotSupportedException($"{where}: a {type.Name} member cannot be read from JSON");
        }

        return ReadObject(e, type, where);
    }

    private static object ReadObject(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(where, "an object", e);
        }

        // Structs pass without a declared constructor, since the activator can create their zero
        // value.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new NotSupportedException($"{where}: {type.Name} has no parameterless constructor");
        }

        object target = Activator.CreateInstance(type)!;
        if (target is IJsonFillable fillable)
        {
            // The type may read itself in its own way; its errors name members from there on.
            try
            {
                // Goes through the type's own FromString, so an override of it is honoured for
                // nested members too.
                fillable.FromString(e.GetRawText());
            }
            catch (InvalidCastException ex)
            {
                // Puts the outer path in front of the inner one. If hp inside hero holds "x", the
                // inner "hp: expected an integral number" becomes "hero.hp: expected an integral
                // number".
                throw new InvalidCastException($"{where}.{ex.Message}", ex);
            }

            return target;
        }

        foreach (JsonProperty property in e.EnumerateObject())
        {
            if (JsonMembers.Readable(type, property.Name) is { } member)
            {
                // Set at once, unlike in Fill: the object is new, so a failure further on just
                // discards it. A struct stays in its box throughout.
                JsonMembers.Set(member, target, Read(property.Value, JsonMembers.TypeOf(member), $"{where}.{property.Name}"));
            }
        }

        return target;
    }

    private static object ReadVector(JsonElement e, Type type, string[] names, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(where, $"a {type.Name} object", e);
        }

        // Components start at zero and keep it when their key is missing; keys that name no
        // component are skipped.
        float[] components = new float[names.Length];
        foreach (JsonProperty property in e.EnumerateObject())
        {
            int i = Array.IndexOf(names, property.Name);
            if (i >= 0)
            {
                components[i] = (float)ReadReal(property.Value, $"{where}.{property.Name}");
            }
        }

        return JsonVectors.Create(type, components);
    }

    private static List<object?> ReadItems(JsonElement e, Type item, string where)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(where, "an array", e);
        }

        var items = new List<object?>(e.GetArrayLength());
        int i = 0;
        foreach (JsonElement element in e.EnumerateArray())
        {
            items.Add(Read(element, item, $"{where}[{i++}]"));
        }

        return items;
    }

    private static IDictionary ReadDictionary(JsonElement e, Type valueType, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(where, "an object", e);
        }

        // Keys are case-sensitive by the default comparer. Repeated keys cannot arrive here, as
        // the parse options refuse them.
        var dictionary = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (JsonProperty property in e.EnumerateObject())
        {
            dictionary[property.Name] = Read(property.Value, valueType, $"{where}.{property.Name}");
        }

        return dictionary;
    }

    private static double ReadReal(JsonElement e, string where)
    {
        // Integral numbers are taken too: a float member loses nothing by reading 1 as 1.0.
        if (e.ValueKind == JsonValueKind.Number)
        {
            return e.TryGetDouble(out double value) ? value : throw Mismatch(where, "a number within the range of Double", e);
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            // Only these exact strings stand for numbers; any other string, even "1.5", ends in
            // the mismatch below.
            switch (e.GetString())
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }

        throw Mismatch(where, "a number", e);
    }

    private static object ReadInteger(JsonElement e, Type type, string where)
    {
        // The written form decides, so 1.0 and 1e3 are refused for an integer member although
        // their values are whole.
        if (e.ValueKind != JsonValueKind.Number || JsonNumbers.HasRealForm(e.GetRawText()))
        {
            throw Mismatch(where, "an integral number", e);
        }

        try
        {
            // Read apart from the others because values above 9223372036854775807 do not fit the
            // Int64 path below.
            if (type == typeof(ulong))
            {
                return e.TryGetUInt64(out ulong big) ? big : throw new OverflowException();
            }

            // The narrower types go through long, and ChangeType checks the range: 300 for a byte
            // or -1 for a uint overflows and is reported as a mismatch.
            return e.TryGetInt64(out long value)
                ? Convert.ChangeType(value, type, CultureInfo.InvariantCulture)
                : throw new OverflowException();
        }
        catch (OverflowException)
        {
            throw Mismatch(where, $"a number within the range of {type.Name}", e);
        }
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    /// <summary>The item type of a list member that a <see cref="List{T}"/> can fill, or null.</summary>
    private static Type? ListItemType(Type type)
    {
        if (!type.IsGenericType || type.GetGenericArguments().Length != 1)
        {
            return null;
        }

        Type item = type.GetGenericArguments()[0];
        // Assignability decides, so List<int> and the interfaces it implements qualify, while
        // HashSet<int> gives null.
        return type.IsAssignableFrom(typeof(List<>).MakeGenericType(item)) ? item : null;
    }

    /// <summary>The value type of a string-keyed dictionary member that a <see cref="Dictionary{TKey, TValue}"/> can fill, or null.</summary>
    private static Type? DictionaryValueType(Type type)
    {
        if (!type.IsGenericType || type.GetGenericArguments() is not [Type key, Type value] || key != typeof(string))
        {
            return null;
        }

        return type.IsAssignableFrom(typeof(Dictionary<,>).MakeGenericType(key, value)) ? value : null;
    }

    private static InvalidCastException Mismatch(string where, string expected, JsonElement found)
    {
        // Objects and arrays are named by kind only, which keeps the message short; other values
        // appear as written, strings with their quotes.
        string text = found.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? found.ValueKind.ToString().ToLowerInvariant() : found.GetRawText();
        return new InvalidCastException($"{where}: expected {expected}, found {text}");
    }
}
