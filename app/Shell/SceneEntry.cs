using Platform.Runtime;

namespace Ky.App.Shell;

/// <summary>The entry scene's script: when it wakes it sets the frame-rate target and the drag threshold from the screen's density.</summary>
public class SceneEntry : NativeScript
{
    public const int TargetFrameRate = 60;

    /// <summary>The drag threshold in pixels for a density: a tenth of the dots per inch, rounded up; 0 when the density is unknown.</summary>
    public static int DragThresholdFor(float dpi_) => dpi_ > 0f && float.IsFinite(dpi_) ? (int)MathF.Ceiling(dpi_ / 10f) : 0;

    public void Awake()
    {
        Application.TargetFrameRate = TargetFrameRate;
        Application.DragThreshold = DragThresholdFor(Screen.Dpi);
    }
}
