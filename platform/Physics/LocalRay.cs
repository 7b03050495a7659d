using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A world ray in an object's own space. The direction keeps the scale of the inverse placement, so a
/// distance along the local ray is the same distance along the world ray (whose direction is a unit).
/// </summary>
internal readonly struct LocalRay
{
    private LocalRay(Vector3 origin, Vector3 direction, Matrix4x4 toWorld, Matrix4x4 normalToWorld)
    {
        Origin = origin;
        Direction = direction;
        ToWorld = toWorld;
        NormalToWorld = normalToWorld;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Matrix4x4 ToWorld { get; }

    /// <summary>Normals go to world space through the inverse transpose.</summary>
    public Matrix4x4 NormalToWorld { get; }

    /// <summary>False when the placement cannot be inverted (a zero scale): nothing can be hit then.</summary>
    public static bool TryCreate(Transform transform, Ray ray, out LocalRay local)
    {
        Matrix4x4 toWorld = transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal))
        {
            local = default;
            return false;
        }

        local = new LocalRay(Vector3.Transform(ray.Origin, toLocal), Vector3.TransformNormal(ray.Direction, toLocal), toWorld, Matrix4x4.Transpose(toLocal));
        return true;
    }

    public Vector3 WorldNormal(Vector3 localNormal)
    {
        var n = Vector3.TransformNormal(localNormal, NormalToWorld);
        float length = n.Length();
        return length > 0f ? n / length : Vector3.Zero;
    }
}
