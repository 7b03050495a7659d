namespace Platform.UI;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in window pixels, after the cameras.</summary>
    ScreenSpaceOverlay,

    /// <summary>On a plane in front of its camera, filling the camera's view; the camera's culling mask applies.</summary>
    ScreenSpaceCamera,

    /// <summary>Placed by its own transform in the world, drawn for its camera.</summary>
    WorldSpace,
}
