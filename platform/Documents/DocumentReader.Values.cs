/*
 * Converts JSON values to .NET values and stores them in fields by reflection. ReadFieldsInto
 * walks the keys of one JSON object and hands each value to TryRead, which picks a reader by the
 * declared type. Lists, value objects and constructor arguments call back into TryRead, with a
 * depth count that bounds the recursion. A reader that fails has added to the shared issue list
 * and returns false, while later fields, list items and arguments are still read, so one pass
 * gathers many faults. A true result with a null value is valid.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform.Scenes;
using static Platform.Documents.DocumentFormat;

namespace Platform.Documents;

/// <summary>Field values: numbers, texts, enumerations by name, vectors, lists, nested value objects and references.</summary>
internal sealed partial class DocumentReader
{
    /// <summary>
    /// A list item or constructor argument adds one level, but a field of a plain value object adds
    /// two, one in TryReadValueObject and one in ReadFieldsInto. Starting from a field at depth 1,
    /// plain objects nest at 1, 3, 5 and so on up to 63, and the fields of that last one, at 65,
    /// are refused.
    /// </summary>
    private const int MaxValueDepth = 64;

    /// <summary>
    /// Shared by all readers and possibly by several threads, so a map must not be changed once it
    /// is in here.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_fieldsByName = new();

    /// <summary>The scene data fields of a type by name; a derived class's field hides a base field of the same name.</summary>
    internal static Dictionary<string, FieldInfo> FieldsByName(Type type) => s_fieldsByName.GetOrAdd(type, t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in SceneDataFields.Of(t))
        {
            // The last field of a name wins, so hiding a base field depends on SceneDataFields.Of
            // giving base fields before derived ones.
            map[f.Name] = f;
        }

        return map;
    });

    /// <summary>
    /// A faulty key is reported and skipped, and the loop goes on. Fields the document leaves out
    /// keep the value the constructor gave them. For a struct the target is its box, which SetValue
    /// changes in place.
    /// </summary>
    private void ReadFieldsInto(JsonElement fields, object target, Type type, string path, int depth)
    {
        Dictionary<string, FieldInfo> known = FieldsByName(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            // TryReadValueObject has already used the type key of a nested object, so it is no
            // field here.
            if (p.Name == TypeKey && depth > 0)
            {
                continue;
            }

            string fieldPath = path.Length == 0 ? p.Name : path + "." + p.Name;
            // JSON enumeration yields repeated keys one by one. The first has been applied by
            // then, and the second is reported instead of overwriting it.
            if (!seen.Add(p.Name))
            {
                Issue("is given twice", fieldPath);
                continue;
            }

            if (!known.TryGetValue(p.Name, out FieldInfo? field))
            {
                string names = known.Count == 0 ? "none" : string.Join(", ", known.Keys);
                Issue($"is not a scene data field of {type.Name} (its fields: {names})", fieldPath);
                continue;
            }

            if (TryRead(p.Value, field.FieldType, fieldPath, depth + 1, out object? value))
            {
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>
    /// The order of the tests matters: reference keys and null come before the type tests, so they
    /// work for any reference type, including interfaces. False means that at least one issue was
    /// added, so callers need not report again.
    /// </summary>
    private bool TryRead(JsonElement e, Type type, string path, int depth, out object? value)
    {
        value = null;
        if (depth > MaxValueDepth)
        {
            Issue($"nests deeper than {MaxValueDepth} levels", path);
            return false;
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // Null is a valid value here. Anything else is read as the underlying type at the same
            // depth, since the nullable wrapper is no nesting in the JSON.
            return e.ValueKind == JsonValueKind.Null || TryRead(e, underlying, path, depth, out value);
        }

        // Structs skip this, as they cannot hold a reference to an object or asset.
        if (e.ValueKind == JsonValueKind.Object && !type.IsValueType)
        {
            if (e.TryGetProperty(RefKey, out _))
            {
                return TryReadReference(e, type, path, out value);
            }

            if (e.TryGetProperty(AssetKey, out _))
            {
                return TryReadAsset(e, type, path, out value);
            }
        }

        // Null for a plain value type falls through, and the reader for that type reports it: an
        // int field gives "needs a whole number, not null".
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return true;
        }

        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                Issue($"needs a text, not {Describe(e)}", path);
                return false;
            }

            value = e.GetString();
            return true;
        }

        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a single symbol that needs a surrogate pair has
            // length 2 and is refused.
            if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: 1 } one)
            {
                Issue($"needs a text of one character, not {Describe(e)}", path);
                return false;
            }

            value = one[0];
            return true;
        }

        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Issue($"needs true or false, not {Describe(e)}", path);
                return false;
            }

            value = e.GetBoolean();
            return true;
        }

        if (type.IsEnum)
        {
            return TryReadEnum(e, type, path, out value);
        }

        if (IsInteger(type))
        {
            return TryReadInteger(e, type, path, out value);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return TryReadReal(e, type, path, out value);
        }

        if (VectorSize(type) is int size and > 0)
        {
            return TryReadVector(e, type, size, path, out value);
        }

        // References and null were handled above, so whatever arrives here is something else.
        // Engine objects are not built inline from a field value.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            Issue($"needs {{\"{RefKey}\": id}}, {{\"{AssetKey}\": address}} or null for a {type.Name}, not {Describe(e)}", path);
            return false;
        }

        if (type.IsArray || IsList(type))
        {
            return TryReadList(e, type, path, depth, out value);
        }

        if (!IsValueObject(type))
        {
            Issue($"is of type {type.Name}, which documents cannot set", path);
            return false;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            Issue($"needs a JSON object for {type.Name}, not {Describe(e)}", path);
            return false;
        }

        // The constructor route goes by the declared type and does not look at the type key; only
        // TryReadValueObject lets the document choose a derived class.
        return ValueConstructor.Of(type) is { } constructed
            ? TryReadConstructed(e, type, constructed, path, depth, out value)
            : TryReadValueObject(e, type, path, depth, out value);
    }

    private bool TryReadEnum(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        string names = string.Join(", ", Enum.GetNames(type));
        if (e.ValueKind != JsonValueKind.String)
        {
            Issue($"needs the name of a {type.Name} ({names}), not {Describe(e)}", path);
            return false;
        }

        string text = e.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Names are checked first because Enum.TryParse also accepts numbers such as "3", and
        // lists such as "A, B" even for an enumeration without flags. With flags each part is
        // trimmed and checked, so "A, B" passes and "A,,B" fails on the empty part.
        bool named = flags
            ? text.Split(',').All(part => Enum.IsDefined(type, part.Trim()))
            : Enum.IsDefined(type, text);
        if (!named || !Enum.TryParse(type, text, ignoreCase: false, out value))
        {
            Issue($"'{text}' is not a name of {type.Name} ({names})", path);
            value = null;
            return false;
        }

        return true;
    }

    private bool TryReadInteger(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number)
        {
            Issue($"needs a whole number, not {Describe(e)}", path);
            return false;
        }

        // Each TryGet call refuses fractions and values out of range, so 300 fails for a byte and
        // 1.5 for every type. The last arm reads a ulong for any type code not listed, so another
        // integer type needs its own arm.
        bool ok = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => Box(e.TryGetSByte(out sbyte v), v, out value),
            TypeCode.Byte => Box(e.TryGetByte(out byte v), v, out value),
            TypeCode.Int16 => Box(e.TryGetInt16(out short v), v, out value),
            TypeCode.UInt16 => Box(e.TryGetUInt16(out ushort v), v, out value),
            TypeCode.Int32 => Box(e.TryGetInt32(out int v), v, out value),
            TypeCode.UInt32 => Box(e.TryGetUInt32(out uint v), v, out value),
            TypeCode.Int64 => Box(e.TryGetInt64(out long v), v, out value),
            _ => Box(e.TryGetUInt64(out ulong v), v, out value),
        };
        if (!ok)
        {
            Issue($"{e.GetRawText()} is not a whole number that fits a {type.Name}", path);
        }

        return ok;
    }

    private bool TryReadReal(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        double d;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out d))
        {
            // A finite double can turn into infinity when narrowed: 1e39 exceeds the float maximum
            // of about 3.4e38, and is reported instead of stored as infinity.
            if (type == typeof(float) && double.IsFinite(d) && !float.IsFinite((float)d))
            {
                Issue($"{e.GetRawText()} does not fit a Single", path);
                return false;
            }
        }
        else if (e.ValueKind == JsonValueKind.String && ParseSpecialReal(e.GetString()!) is double special)
        {
            d = special;
        }
        else
        {
            Issue($"needs a number, not {Describe(e)}", path);
            return false;
        }

        // The cast to object keeps a float boxed as a float. Without it the conditional would
        // widen both arms to double, and the unboxing in TryReadVector would throw.
        value = type == typeof(float) ? (object)(float)d : d;
        return true;
    }

    private bool TryReadVector(JsonElement e, Type type, int size, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != size)
        {
            Issue($"needs an array of {size} numbers for a {type.Name}, not {Describe(e)}", path);
            return false;
        }

        Span<float> c = stackalloc float[4];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (!TryReadReal(item, typeof(float), $"{path}[{i}]", out object? f))
            {
                return false;
            }

            // The length check above keeps the index inside the four slots, provided VectorSize
            // gives no more than 4.
            c[i++] = (float)f!;
        }

        // Quaternion and Vector4 both have size 4, so the type decides between them. The array
        // order is x, y, z, w.
        value = size switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ when type == typeof(Quaternion) => new Quaternion(c[0], c[1], c[2], c[3]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
        return true;
    }

    private bool TryReadList(JsonElement e, Type type, string path, int depth, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Issue($"needs an array, not {Describe(e)}", path);
            return false;
        }

        Type element = ElementType(type);
        var items = new List<object?>(e.GetArrayLength());
        bool ok = true;
        int i = 0;
        // Reading goes on after a bad item so that each one is reported, and the index advances
        // for bad items too. For an int list, [1, "x", 2, "y"] gives issues at [1] and [3] and no
        // list.
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (TryRead(item, element, $"{path}[{i}]", depth + 1, out object? v))
            {
                items.Add(v);
            }
            else
            {
                ok = false;
            }

            i++;
        }

        if (!ok)
        {
            return false;
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int k = 0; k < items.Count; k++)
            {
                array.SetValue(items[k], k);
            }

            value = array;
        }
        else
        {
            // The count is passed as the capacity, so the list type needs a constructor that takes
            // an int.
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (object? v in items)
            {
                list.Add(v);
            }

            value = list;
        }

        return true;
    }

    private bool TryReadValueObject(JsonElement e, Type type, string path, int depth, out object? value)
    {
        value = null;
        Type actual = type;
        // The type key lets a field of a base or interface type hold a derived class; the declared
        // type is passed to FindType as the bound.
        if (e.TryGetProperty(TypeKey, out JsonElement typeElement))
        {
            if (typeElement.ValueKind != JsonValueKind.String)
            {
                Issue($"\"{TypeKey}\" is not a text", path);
                return false;
            }

            if (!FindType(typeElement.GetString()!, type, out Type? named, out string? error))
            {
                Issue(error, path);
                return false;
            }

            actual = named;
        }

        if (actual.IsAbstract || actual.IsInterface)
        {
            Issue($"is of the abstract type {actual.Name}: \"{TypeKey}\" names the class to make", path);
            return false;
        }

        // TryRead tested the declared type only, so a class named by the document is tested here
        // again.
        if (!IsValueObject(actual))
        {
            Issue($"is of type {actual.Name}, which documents cannot make", path);
            return false;
        }

        object instance;
        try
        {
            instance = Activator.CreateInstance(actual, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            Issue($"a {actual.Name} cannot be made: {(ex.InnerException ?? ex).Message}", path);
            return false;
        }

        int before = _issues.Count;
        ReadFieldsInto(e, instance, actual, path, depth + 1);
        value = instance;
        // ReadFieldsInto returns nothing, so success is told by whether the issue count grew. The
        // instance is set even on failure, and callers ignore it then.
        return _issues.Count == before;
    }

    /// <summary>
    /// Makes a value through its constructor, matching JSON keys to parameter names by exact case.
    /// Arguments are gathered by parameter position, so the order of the keys in the document does
    /// not matter.
    /// </summary>
    private bool TryReadConstructed(JsonElement e, Type type, ValueConstructor constructed, string path, int depth, out object? value)
    {
        value = null;
        (ParameterInfo Parameter, PropertyInfo Property)[] members = constructed.Members;
        object?[] arguments = new object?[members.Length];
        bool[] given = new bool[members.Length];
        int before = _issues.Count;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string argumentPath = path.Length == 0 ? p.Name : path + "." + p.Name;
            int index = Array.FindIndex(members, m => m.Parameter.Name == p.Name);
            if (index < 0)
            {
                Issue($"is not a value of {type.Name} (its values: {string.Join(", ", members.Select(m => m.Parameter.Name))})", argumentPath);
                continue;
            }

            if (given[index])
            {
                Issue("is given twice", argumentPath);
                continue;
            }

            // Marked before the value is read, so a faulty argument is not reported a second time
            // as missing.
            given[index] = true;
            if (TryRead(p.Value, members[index].Parameter.ParameterType, argumentPath, depth + 1, out object? argument))
            {
                arguments[index] = argument;
            }
        }

        for (int i = 0; i < members.Length; i++)
        {
            if (given[i])
            {
                continue;
            }

            // A parameter without a default must be given, even one that accepts null.
            if (members[i].Parameter.HasDefaultValue)
            {
                arguments[i] = members[i].Parameter.DefaultValue;
            }
            else
            {
                Issue($"needs \"{members[i].Parameter.Name}\" to make a {type.Name}", path);
            }
        }

        // The constructor runs only with a complete set of readable arguments, so its own checks
        // never see placeholders for faulty ones.
        if (_issues.Count != before)
        {
            return false;
        }

        try
        {
            value = constructed.Constructor.Invoke(arguments);
            return true;
        }
        catch (TargetInvocationException ex)
        {
            Issue($"a {type.Name} cannot be made: {(ex.InnerException ?? ex).Message}", path);
            return false;
        }
    }

    /// <summary>
    /// The box takes its type from T, so a byte is stored as a byte and not as an int. On failure
    /// the zero left by the TryGet call is dropped for null.
    /// </summary>
    private static bool Box<T>(bool ok, T v, out object? value)
    {
        value = ok ? v : null;
        return ok;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Keeps messages short: a text of 45 characters is cut to its first 40 and three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
