namespace Platform.Routines;

/// <summary>
/// Yielded by a routine: resume in this frame, once the cameras and canvases have rendered and before
/// the frame's destroys; a routine that yields it again waits for the end of the next frame.
/// </summary>
public sealed class WaitForEndOfFrame
{
}
