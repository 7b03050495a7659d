using System.Numerics;

namespace Platform.Devices;

/// <summary>One finger on the screen in this frame; positions in screen pixels, origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1)
{
    /// <summary>Whether the finger is still on the screen after this frame.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
