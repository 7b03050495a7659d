namespace Platform.Devices;

/// <summary>A device, or a script standing in for one, read once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's state of the devices into <paramref name="state"/> (which holds the last frame's).</summary>
    void Poll(InputState state);

    /// <summary>The system clipboard's text; empty when there is none.</summary>
    string Clipboard { get; set; }
}
