using System.Numerics;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// The one place where the platform's conventions meet OpenGL's. The world is left-handed with
/// clockwise front faces; GL eye space is right-handed, looking down -z, with counter-clockwise fronts.
/// So the view matrix mirrors z, the projection is GL's right-handed one, and the face GL calls front
/// (our back) is the one culled. Together they give the same clip coordinates as the camera's own
/// <see cref="Camera.ProjectionMatrix"/>, so screen conversions and drawing agree.
/// </summary>
internal static class GlSpace
{
    /// <summary>rlgl's RL_CULL_FACE_FRONT: our clockwise fronts reach GL as its back faces.</summary>
    public const int CulledFace = 0;

    /// <summary>rlgl's RL_CULL_FACE_BACK, Raylib's own setting, restored after our drawing.</summary>
    public const int RaylibCulledFace = 1;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL eye space (row vectors).</summary>
    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * MirrorZ;

    /// <summary>GL's right-handed projection (row vectors) for the camera's settings.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        float n = camera.NearClipPlane, f = camera.FarClipPlane, aspect = camera.Aspect;
        float depth = 1f / (f - n);
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f * depth, 0,
                0, 0, -(f + n) * depth, 1);
        }

        float y = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f), x = y / aspect;
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, -(f + n) * depth, -1,
            0, 0, -2f * f * n * depth, 0);
    }

    /// <summary>
    /// Raylib reads a matrix struct in its own order (column vectors, translation in m12..m14), which
    /// is the transpose of a System.Numerics row-vector matrix.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
