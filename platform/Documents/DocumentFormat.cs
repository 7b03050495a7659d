using System.Globalization;
using System.Numerics;
using Platform.Scenes;

namespace Platform.Documents;

/// <summary>
/// What reader and writer agree on: the keys of references and the kinds of field types a document can
/// hold. Vectors and quaternions are arrays of numbers ([x, y, z], [x, y, z, w]); reals that are not
/// finite are the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class DocumentFormat
{
    public const string RefKey = "ref";
    public const string CompKey = "comp";
    public const string IndexKey = "index";
    public const string AssetKey = "asset";

    /// <summary>Names the class of a nested value object when it is not the field's own type.</summary>
    public const string TypeKey = "$type";

    public static bool IsInteger(Type type) => Type.GetTypeCode(type) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16
        or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 && !type.IsEnum;

    /// <summary>2, 3 or 4 for the vector and quaternion types, 0 for every other type.</summary>
    public static int VectorSize(Type type) =>
        type == typeof(Vector2) ? 2
        : type == typeof(Vector3) ? 3
        : type == typeof(Vector4) || type == typeof(Quaternion) ? 4
        : 0;

    public static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    public static Type ElementType(Type listOrArray) => listOrArray.IsArray ? listOrArray.GetElementType()! : listOrArray.GetGenericArguments()[0];

    /// <summary>
    /// A struct or class whose scene data fields a document sets one by one: our own classes and structs,
    /// closed generic ones included (a list wrapper, an action bound to a component type).
    /// </summary>
    public static bool IsValueObject(Type type) =>
        !type.IsPrimitive && !type.IsPointer && !type.IsByRef && !type.IsArray && !type.IsEnum
        && type != typeof(string) && type != typeof(decimal) && type != typeof(IntPtr) && type != typeof(UIntPtr)
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type)
        && !type.ContainsGenericParameters
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    public static double? ParseSpecialReal(string text) => text switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    public static string SpecialRealText(double d) =>
        double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : d < 0 ? "-Infinity" : d.ToString(CultureInfo.InvariantCulture);
}
