using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Engine.Values;

/// <summary>
/// A value with one slot per supported type. It carries no tag: the owner keeps the <see cref="Type"/>
/// beside it and passes it to every call. The slots are plain public fields so that a component owning
/// one keeps it in its scene data.
/// </summary>
public class TypedParam
{
    /// <summary>The supported value types; -1 (no member) stands for an unsupported one.</summary>
    public enum Type
    {
        Int = 0,
        Bool = 1,
        Float = 2,
        String = 3,
        Vector4 = 4,
        Color = 5,
        Object = 6,
        Enum = 7,
    }

    /// <summary>What <see cref="FromType"/> gives for a system type that no slot holds.</summary>
    public const Type Unsupported = (Type)(-1);

    public int valueInt;
    public bool valueBool;
    public float valueFloat;
    public string? valueString;
    public Vector4 valueVector4;
    public Color valueColor;
    public EngineObject? valueObject;
    public int valueEnum;

    /// <summary>
    /// Stores <paramref name="value_"/> in the slot of <paramref name="type_"/>. The value must have the
    /// slot's exact type (for <see cref="Type.Enum"/>: an int or an enumeration over int); a wrong type
    /// throws <see cref="InvalidCastException"/>, null for a value slot <see cref="NullReferenceException"/>,
    /// and the slot keeps its content. A tag outside the enumeration stores nothing.
    /// </summary>
    public void SetValue(Type type_, object? value_)
    {
        switch (type_)
        {
            case Type.Int:
                valueInt = Unbox<int>(value_);
                break;
            case Type.Bool:
                valueBool = Unbox<bool>(value_);
                break;
            case Type.Float:
                valueFloat = Unbox<float>(value_);
                break;
            case Type.String:
                valueString = value_ is null or string ? (string?)value_ : throw WrongType(value_, typeof(string));
                break;
            case Type.Vector4:
                valueVector4 = Unbox<Vector4>(value_);
                break;
            case Type.Color:
                valueColor = Unbox<Color>(value_);
                break;
            case Type.Object:
                valueObject = value_ is null or EngineObject ? (EngineObject?)value_ : throw WrongType(value_, typeof(EngineObject));
                break;
            case Type.Enum:
                valueEnum = value_ is System.Enum e && System.Enum.GetUnderlyingType(e.GetType()) == typeof(int)
                    ? Convert.ToInt32(e, CultureInfo.InvariantCulture)
                    : Unbox<int>(value_);
                break;
        }
    }

    /// <summary>
    /// The content of the slot: an int for <see cref="Type.Int"/> and <see cref="Type.Enum"/>, the engine
    /// object only while it is alive, and null for a tag outside the enumeration.
    /// </summary>
    public object? GetValue(Type type_) => type_ switch
    {
        Type.Int => valueInt,
        Type.Bool => valueBool,
        Type.Float => valueFloat,
        Type.String => valueString,
        Type.Vector4 => valueVector4,
        Type.Color => valueColor,
        Type.Object => valueObject.IsAlive() ? valueObject : null,
        Type.Enum => valueEnum,
        _ => null,
    };

    /// <summary>The slot of <paramref name="systemType_"/>'s tag, or null when no slot holds that type.</summary>
    public object? GetValue(System.Type systemType_)
    {
        Type type = FromType(systemType_);
        return type == Unsupported ? null : GetValue(type);
    }

    /// <summary>
    /// The tag of a system type: exact int, bool, float, string, four-component vector and colour, then
    /// any engine object type, then any enumeration; otherwise <see cref="Unsupported"/>.
    /// </summary>
    public static Type FromType(System.Type systemType_)
    {
        ArgumentNullException.ThrowIfNull(systemType_);
        if (systemType_ == typeof(int))
        {
            return Type.Int;
        }

        if (systemType_ == typeof(bool))
        {
            return Type.Bool;
        }

        if (systemType_ == typeof(float))
        {
            return Type.Float;
        }

        if (systemType_ == typeof(string))
        {
            return Type.String;
        }

        if (systemType_ == typeof(Vector4))
        {
            return Type.Vector4;
        }

        if (systemType_ == typeof(Color))
        {
            return Type.Color;
        }

        if (typeof(EngineObject).IsAssignableFrom(systemType_))
        {
            return Type.Object;
        }

        return systemType_.IsEnum ? Type.Enum : Unsupported;
    }

    /// <summary>
    /// Converts a JSON node to a value. <see cref="Type.Int"/> takes an integral number within 32 bits,
    /// <see cref="Type.Float"/> a real one (written with a point or an exponent); <see cref="Type.Vector4"/>
    /// and <see cref="Type.Color"/> take an object with real members x, y, z, w or r, g, b, a. A number of
    /// the wrong kind throws <see cref="InvalidCastException"/>, a missing member
    /// <see cref="KeyNotFoundException"/>, a null node <see cref="NullReferenceException"/>. Other tags give null.
    /// </summary>
    public static object? JsonToValue(Type type_, JsonNode? json_)
    {
        switch (type_)
        {
            case Type.Int:
                return ReadInt(json_);
            case Type.Float:
                return ReadReal(json_);
            case Type.Vector4:
                JsonObject v = AsObject(json_);
                return new Vector4(Member(v, "x"), Member(v, "y"), Member(v, "z"), Member(v, "w"));
            case Type.Color:
                JsonObject c = AsObject(json_);
                return new Color(Member(c, "r"), Member(c, "g"), Member(c, "b"), Member(c, "a"));
            default:
                return null;
        }
    }

    private static T Unbox<T>(object? value)
        where T : struct
    {
        return value switch
        {
            null => throw new NullReferenceException($"a {typeof(T).Name} slot cannot hold null"),
            T typed => typed,
            _ => throw WrongType(value, typeof(T)),
        };
    }

    private static InvalidCastException WrongType(object value, System.Type slot) =>
        new($"a {value.GetType().Name} does not fit the {slot.Name} slot");

    private static int ReadInt(JsonNode? node)
    {
        (string text, bool real) = Number(node);
        if (real || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new InvalidCastException($"{text} is no integral number within 32 bits");
        }

        return value;
    }

    private static float ReadReal(JsonNode? node)
    {
        (string text, bool real) = Number(node);
        if (!real)
        {
            throw new InvalidCastException($"{text} is no real number (it has no point and no exponent)");
        }

        return (float)double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static (string Text, bool Real) Number(JsonNode? node)
    {
        if (node is null)
        {
            throw new NullReferenceException("the JSON value is null");
        }

        return JsonNumbers.TryRead(node, out string text, out bool real)
            ? (text, real)
            : throw new InvalidCastException($"{node.ToJsonString()} is no number");
    }

    private static JsonObject AsObject(JsonNode? node) => node switch
    {
        null => throw new NullReferenceException("the JSON value is null"),
        JsonObject o => o,
        _ => throw new InvalidCastException($"{node.ToJsonString()} is no object"),
    };

    private static float Member(JsonObject node, string name) =>
        node.TryGetPropertyValue(name, out JsonNode? value)
            ? ReadReal(value)
            : throw new KeyNotFoundException($"the member \"{name}\" is missing");
}
