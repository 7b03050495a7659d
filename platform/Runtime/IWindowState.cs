namespace Platform.Runtime;

/// <summary>What the frame loop asks of the window each frame: the desktop window's, or a test's stand-in.</summary>
public interface IWindowState
{
    bool IsFocused { get; }

    bool IsMinimized { get; }
}
