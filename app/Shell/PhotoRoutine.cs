using System.Collections;
using System.Numerics;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// The photo routine: a registered render texture cleared to transparent black and something set up to
/// draw into it; at the end of the frame the picture is read back and written as PNG. Whatever happens,
/// and also when the routine is stopped, the active render target is restored, the set-up is undone and
/// the texture goes back to the pool. The finish callback runs only for a written file.
/// </summary>
internal static class PhotoRoutine
{
    /// <summary>The photo's camera is named so.</summary>
    public const string TempCamName = "TempCam";

    /// <summary>Starts <paramref name="routine"/> on <paramref name="host"/>, or on the frame component when null; reports a routine that could not start.</summary>
    public static void Start(Behaviour? host, IEnumerator routine, Action<string>? onFailed, string logName)
    {
        Routine? started = host is null ? MonoInstance.StartMonoRoutine(routine) : host is { IsDestroyed: false } ? host.StartRoutine(routine) : null;
        if (started is null)
        {
            Fail(logName, "there is no live component to run the photo on", onFailed);
        }
    }

    /// <summary>The photo of what <paramref name="camera"/> draws this frame; the camera then draws into the window.</summary>
    public static IEnumerator ThroughCamera(Camera camera, string path, Vector2Int size, Action? onFinish, Action<string>? onFailed, string logName) =>
        Run(path, size, target =>
        {
            camera.TargetTexture = target;
            return () =>
            {
                if (!camera.IsDestroyed)
                {
                    camera.TargetTexture = null;
                }
            };
        }, onFinish, onFailed, logName);

    /// <summary>The photo of <paramref name="go"/> by a temporary camera framed on its mesh's bounds.</summary>
    public static IEnumerator OfObject(SceneObject go, string path, Vector2Int size, Action? onFinish, Action<string>? onFailed, string logName) =>
        Run(path, size, target =>
        {
            if (go.IsDestroyed)
            {
                throw new InvalidOperationException("the object to photograph was destroyed");
            }

            Mesh mesh = go.GetComponent<MeshFilter>()?.SharedMesh
                ?? throw new InvalidOperationException($"'{go.Name}' has no mesh filter with a mesh");
            mesh.RecalculateBounds();
            var cameraObject = new SceneObject(TempCamName);
            try
            {
                Camera camera = cameraObject.AddComponent<Camera>();
                camera.Orthographic = false;
                camera.TargetTexture = target;
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = Color.Clear;
                Frame(camera, mesh.Bounds, go.Transform.Position, size);
            }
            catch
            {
                EngineObject.DestroyImmediate(cameraObject);
                throw;
            }

            return () => EngineObject.DestroyImmediate(cameraObject);
        }, onFinish, onFailed, logName);

    /// <summary>
    /// Places <paramref name="camera"/> in front of <paramref name="bounds"/> (the mesh's own) moved to
    /// <paramref name="position"/>, looking along +z at its centre, far enough that the larger of its half
    /// width (at the photo's aspect) and half height fills the view. Rotation and scale are not looked at.
    /// </summary>
    public static void Frame(Camera camera, Bounds bounds, Vector3 position, Vector2Int size)
    {
        float halfWidth = MathF.Abs(bounds.Size.X * size.Y / (2f * size.X));
        float halfHeight = MathF.Abs(bounds.Size.Y * 0.5f);
        float distance = bounds.Extents.Z + (MathF.Max(halfWidth, halfHeight) / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        Vector3 centre = bounds.Center + position;
        camera.Transform.Position = centre - new Vector3(0f, 0f, distance);
        camera.Transform.LookAt(centre);
    }

    private static IEnumerator Run(string path, Vector2Int size, Func<RenderTexture, Action> setUp, Action? onFinish, Action<string>? onFailed, string logName)
    {
        RenderTexture? remembered = RenderTexture.Active;
        RenderTextureManager.RenderInfo? info = null;
        Action? undo = null;
        Exception? failure;
        try
        {
            failure = Guard(() =>
            {
                ArgumentNullException.ThrowIfNull(path);
                info = RenderTextureManager.CreateRT(size.X, size.Y, 32, Color.Clear);
                undo = setUp(info.getTexture!);
            });
            if (failure is null)
            {
                // The cameras draw into the texture in this frame's render phase.
                yield return new WaitForEndOfFrame();
                failure = Guard(() => Write(info!.getTexture!, path));
            }
        }
        finally
        {
            RenderTexture.Active = remembered is { IsDestroyed: false } ? remembered : null;
            Exception? undone = Guard(() => undo?.Invoke());
            if (undone is not null)
            {
                KyDbg.Error(logName, "undoing the photo's set-up failed, error = ", undone);
            }

            info?.Disposes();
        }

        if (failure is not null)
        {
            KyDbg.Error(logName, "path = ", path, ", error = ", failure);
            onFailed?.Invoke(failure.Message);
        }
        else
        {
            onFinish?.Invoke();
        }
    }

    private static void Write(RenderTexture texture, string path)
    {
        Texture2D picture = TextureUtil.RtToTexture2D(texture);
        try
        {
            if (!KyIO.CreateFile(path, picture.EncodeToPng(), 0, -1))
            {
                throw new IOException($"the photo cannot be written to {path}");
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(picture);
        }
    }

    private static void Fail(string logName, string why, Action<string>? onFailed)
    {
        KyDbg.Error(logName, why);
        onFailed?.Invoke(why);
    }

    private static Exception? Guard(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return ex;
        }
    }
}
