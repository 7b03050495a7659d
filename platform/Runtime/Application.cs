namespace Platform.Runtime;

/// <summary>Application settings and state that the desktop host and the framework share.</summary>
public static class Application
{
    /// <summary>The platform name of resource paths and configurations.</summary>
    public const string PlatformName = "linux";

    public const int DefaultDragThreshold = 10;

    /// <summary>Whether this is a desktop (mouse and keyboard) build; the phone branches of the framework take the desktop one here.</summary>
    public static bool IsDesktop => true;

    /// <summary>How far, in pixels, a pressed pointer moves before it starts a drag.</summary>
    public static int DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Whether frames keep running while the window has no focus.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>Frames per second the host aims at; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Pixels per inch of the screen, as the host reports it.</summary>
    public static float ScreenDensity { get; set; } = 96f;

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsQuitting { get; internal set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        RunInBackground = false;
        DragThreshold = DefaultDragThreshold;
        TargetFrameRate = -1;
        ScreenDensity = 96f;
        IsFocused = true;
        IsQuitting = false;
        QuitRequested = false;
    }
}
