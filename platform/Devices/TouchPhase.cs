namespace Platform.Devices;

/// <summary>Where a finger is in its life on the screen.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame.</summary>
    Ended,

    /// <summary>The system took the finger away (the gesture must be dropped, not completed).</summary>
    Canceled,
}
