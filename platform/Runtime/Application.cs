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
    public static int DragThreshold
    {
        get => S.DragThreshold;
        set => S.DragThreshold = value;
    }

    /// <summary>Whether frames keep running while the window has no focus.</summary>
    public static bool RunInBackground
    {
        get => S.RunInBackground;
        set => S.RunInBackground = value;
    }

    /// <summary>Frames per second the host aims at; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>Pixels per inch of the screen, as the host reports it.</summary>
    public static float ScreenDensity
    {
        get => S.ScreenDensity;
        set => S.ScreenDensity = value;
    }

    /// <summary>The orientation asked for; stored only, since the desktop window does not turn.</summary>
    public static ScreenOrientation ScreenOrientation
    {
        get => S.ScreenOrientation;
        set => S.ScreenOrientation = value;
    }

    /// <summary>The background loading priority asked for; stored only, the desktop loads at one pace.</summary>
    public static LoadingPriority BackgroundLoadingPriority
    {
        get => S.BackgroundLoadingPriority;
        set => S.BackgroundLoadingPriority = value;
    }

    /// <summary>True while the window is minimised (the pause hooks were raised with true).</summary>
    public static bool IsPaused
    {
        get => S.IsPaused;
        internal set => S.IsPaused = value;
    }

    public static bool IsFocused
    {
        get => S.IsFocused;
        internal set => S.IsFocused = value;
    }

    public static bool IsQuitting
    {
        get => S.IsQuitting;
        internal set => S.IsQuitting = value;
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested => S.QuitRequested;

    private static ApplicationState S => PlatformRuntime.State.Slot<ApplicationState>();

    public static void Quit() => S.QuitRequested = true;

    private sealed class ApplicationState
    {
        public bool RunInBackground { get; set; }

        public int DragThreshold { get; set; } = DefaultDragThreshold;

        public int TargetFrameRate { get; set; } = -1;

        public float ScreenDensity { get; set; } = 96f;

        public bool IsFocused { get; set; } = true;

        public bool IsPaused { get; set; }

        public ScreenOrientation ScreenOrientation { get; set; } = ScreenOrientation.AutoRotation;

        public LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.BelowNormal;

        public bool IsQuitting { get; set; }

        public bool QuitRequested { get; set; }
    }
}
