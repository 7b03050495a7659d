namespace Platform.Runtime;

/// <summary>How the screen is turned; a desktop window keeps its shape whatever is asked.</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
