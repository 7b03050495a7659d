using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// Clears render textures, makes readable copies of textures, and takes PNG photos through a camera or of
/// one model object. Main thread only; everything but the copy of a picture held on the CPU needs the
/// window's renderer.
/// </summary>
public static class TextureUtil
{
    private const string LogName = "KyClient -> TextureUtil -> TakePhoto -> ";

    /// <summary>Clears the depth and the colour (to <paramref name="color_"/>) of <paramref name="rt_"/>; the active target stays as it was.</summary>
    public static void SetRenderTexture(RenderTexture rt_, Color color_)
    {
        ArgumentNullException.ThrowIfNull(rt_);
        RenderTexture.PushActive(rt_);
        try
        {
            Graphics.Clear(true, true, color_);
        }
        finally
        {
            RenderTexture.PopActive();
        }
    }

    /// <summary>
    /// A new RGBA32 texture of the source's size, without mipmaps, holding its pixels; the caller destroys it.
    /// A render texture is copied into a temporary one with a 32-bit depth buffer and read back from there; a
    /// picture is held on the CPU already, so its pixels are copied there.
    /// </summary>
    public static Texture2D TextureToTexture2D(Texture texture_)
    {
        ArgumentNullException.ThrowIfNull(texture_);
        if (texture_.IsDestroyed)
        {
            throw new ArgumentException($"the texture '{texture_.Name}' was destroyed", nameof(texture_));
        }

        if (texture_ is Texture2D picture)
        {
            var copy = new Texture2D(picture.Width, picture.Height) { Name = picture.Name };
            copy.SetPixels32(picture.GetPixels32());
            copy.Apply();
            return copy;
        }

        var temporary = RenderTexture.GetTemporary(texture_.Width, texture_.Height, 32);
        try
        {
            Graphics.Blit(texture_, temporary);
            return RtToTexture2D(temporary);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(temporary);
        }
    }

    /// <summary>A new RGBA32 texture (row 0 at the bottom) read back from the whole of <paramref name="rt_"/>; the active target stays as it was.</summary>
    public static Texture2D RtToTexture2D(RenderTexture rt_)
    {
        ArgumentNullException.ThrowIfNull(rt_);
        if (rt_.IsDestroyed)
        {
            throw new ArgumentException($"the render texture '{rt_.Name}' was destroyed", nameof(rt_));
        }

        var picture = new Texture2D(rt_.Width, rt_.Height) { Name = rt_.Name };
        RenderTexture.PushActive(rt_);
        try
        {
            picture.ReadPixels(new Rect(0, 0, rt_.Width, rt_.Height), 0, 0);
        }
        catch
        {
            EngineObject.DestroyImmediate(picture);
            throw;
        }
        finally
        {
            RenderTexture.PopActive();
        }

        picture.Apply();
        return picture;
    }

    /// <summary>
    /// Photographs what <paramref name="rtCam_"/> sees this frame into a <paramref name="photoSize_"/> PNG at
    /// <paramref name="path_"/> (its folder made when missing), on a routine of the frame component; returns at
    /// once. Afterwards the camera draws into the window. <paramref name="onFinish_"/> runs once the file is
    /// written; on any failure it does not, and <paramref name="onFailed_"/> gets the reason.
    /// </summary>
    public static void TakePhoto(Camera rtCam_, string path_, Vector2Int photoSize_, Action? onFinish_, Action<string>? onFailed_ = null)
    {
        ArgumentNullException.ThrowIfNull(rtCam_);
        PhotoRoutine.Start(null, PhotoRoutine.ThroughCamera(rtCam_, path_, photoSize_, onFinish_, onFailed_, LogName), onFailed_, LogName);
    }

    /// <summary>
    /// Photographs <paramref name="go_"/> (an object with a mesh filter) from in front, along +z, with a
    /// temporary camera "TempCam" on a transparent background, as <see cref="TakePhoto(Camera, string, Vector2Int, Action?, Action{string}?)"/>
    /// does; the camera is framed by the mesh's own bounds at the object's position.
    /// </summary>
    public static void TakePhoto(SceneObject go_, string path_, Vector2Int photoSize_, Action? onFinish_, Action<string>? onFailed_ = null)
    {
        ArgumentNullException.ThrowIfNull(go_);
        PhotoRoutine.Start(null, PhotoRoutine.OfObject(go_, path_, photoSize_, onFinish_, onFailed_, LogName), onFailed_, LogName);
    }
}
