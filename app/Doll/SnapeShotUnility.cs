using Ky.App.Shell;
using Platform.Geometry;
using Platform.Scenes;

namespace Ky.App.Doll;

/// <summary>Photographs one scene object into a PNG file with a temporary camera, on a routine of a given component.</summary>
public sealed class SnapeShotUnility
{
    private const string LogName = "KyClient -> SnapeShotUnility -> TakePhoto -> ";

    /// <summary>
    /// Frames <paramref name="go_"/> (an object with a mesh filter) with a perspective camera "TempCam" from
    /// in front, renders it this frame into a <paramref name="photoSize_"/> render texture cleared to transparent
    /// black, and writes the picture as PNG to <paramref name="fileName_"/> (replacing a file there), on a routine
    /// of <paramref name="mono_"/>; returns at once. Afterwards the active render target is as it was, the texture
    /// is back in the pool and "TempCam" is gone. <paramref name="onFinish_"/> runs once the file is written; on
    /// a failure it does not, and <paramref name="onFailed_"/> gets the reason.
    /// </summary>
    public static void TakePhoto(Vector2Int photoSize_, SceneObject go_, string fileName_, Behaviour mono_, Action? onFinish_ = null, Action<string>? onFailed_ = null)
    {
        ArgumentNullException.ThrowIfNull(go_);
        ArgumentNullException.ThrowIfNull(mono_);
        PhotoRoutine.Start(mono_, PhotoRoutine.OfObject(go_, fileName_, photoSize_, onFinish_, onFailed_, LogName), onFailed_, LogName);
    }
}
