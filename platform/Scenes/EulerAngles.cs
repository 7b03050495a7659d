using System.Numerics;

namespace Platform.Scenes;

/// <summary>Euler angles in degrees, applied Z, then X, then Y (rotation = Ry * Rx * Rz).</summary>
public static class EulerAngles
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad));

    /// <summary>The angles of a rotation, each in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float m12 = 2 * ((q.Y * q.Z) - (q.W * q.X));
        float x, y, z;
        if (MathF.Abs(m12) < 0.99999f)
        {
            x = MathF.Asin(-m12);
            y = MathF.Atan2(2 * ((q.X * q.Z) + (q.W * q.Y)), 1 - (2 * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2 * ((q.X * q.Y) + (q.W * q.Z)), 1 - (2 * ((q.X * q.X) + (q.Z * q.Z))));
        }
        else
        {
            // Gimbal lock: x is ±90°, z folds into y.
            x = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            y = MathF.Atan2(-2 * ((q.X * q.Z) - (q.W * q.Y)), 1 - (2 * ((q.Y * q.Y) + (q.Z * q.Z))));
            z = 0;
        }

        return new Vector3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return d >= 359.9999f ? 0 : d;
    }
}
