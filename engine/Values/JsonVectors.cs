using System.Numerics;
using Platform.Rendering;

namespace Ky.Engine.Values;

/// <summary>
/// The vector, rotation and colour types, which JSON holds as objects of float members named in lower
/// case (x, y, z, w and r, g, b, a) rather than by their CLR field names.
/// </summary>
internal static class JsonVectors
{
    private static readonly string[] s_xy = ["x", "y"];
    private static readonly string[] s_xyz = ["x", "y", "z"];
    private static readonly string[] s_xyzw = ["x", "y", "z", "w"];
    private static readonly string[] s_rgba = ["r", "g", "b", "a"];

    /// <summary>The member names of a vector or colour type, or null for any other type.</summary>
    public static string[]? Names(Type type)
    {
        if (type == typeof(Vector2))
        {
            return s_xy;
        }

        if (type == typeof(Vector3))
        {
            return s_xyz;
        }

        if (type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return s_xyzw;
        }

        return type == typeof(Color) ? s_rgba : null;
    }

    public static float[] Components(object value) => value switch
    {
        Vector2 v => [v.X, v.Y],
        Vector3 v => [v.X, v.Y, v.Z],
        Vector4 v => [v.X, v.Y, v.Z, v.W],
        Quaternion q => [q.X, q.Y, q.Z, q.W],
        Color c => [c.R, c.G, c.B, c.A],
        _ => throw new ArgumentException($"{value.GetType().Name} is no vector or colour", nameof(value)),
    };

    public static object Create(Type type, float[] c)
    {
        if (type == typeof(Vector2))
        {
            return new Vector2(c[0], c[1]);
        }

        if (type == typeof(Vector3))
        {
            return new Vector3(c[0], c[1], c[2]);
        }

        if (type == typeof(Vector4))
        {
            return new Vector4(c[0], c[1], c[2], c[3]);
        }

        if (type == typeof(Quaternion))
        {
            return new Quaternion(c[0], c[1], c[2], c[3]);
        }

        return type == typeof(Color)
            ? new Color(c[0], c[1], c[2], c[3])
            : throw new ArgumentException($"{type.Name} is no vector or colour", nameof(type));
    }
}
