using Platform.Rendering;
using Platform.Runtime;

namespace Ky.App.Shell;

/// <summary>Flags and objects the app's views share.</summary>
public static class ViewData
{
    /// <summary>Whether the material library is ready; false until it has loaded.</summary>
    public static bool isInitMaterial
    {
        get => State.isInitMaterial;
        set => State.isInitMaterial = value;
    }

    /// <summary>The entry scene's camera, set by the launcher view.</summary>
    public static Camera? entryCamera
    {
        get => State.entryCamera;
        set => State.entryCamera = value;
    }

    private static ViewDataState State => PlatformRuntime.State.Slot<ViewDataState>();

    private sealed class ViewDataState
    {
        public bool isInitMaterial;
        public Camera? entryCamera;
    }
}
