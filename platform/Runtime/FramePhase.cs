namespace Platform.Runtime;

/// <summary>The phases of a frame, in the order the frame loop runs them.</summary>
public enum FramePhase
{
    /// <summary>Read the window's input devices.</summary>
    Input,

    /// <summary>Deliver pointer events to UI.</summary>
    UIEvents,

    /// <summary>After each fixed update pass (physics would step here).</summary>
    FixedStep,

    /// <summary>After the update hooks.</summary>
    Update,

    /// <summary>After routines resumed.</summary>
    Routines,

    /// <summary>Animators evaluate.</summary>
    Animation,

    /// <summary>After the late update hooks.</summary>
    LateUpdate,

    /// <summary>UI layout and mesh building.</summary>
    UILayout,

    /// <summary>Cameras by depth, then canvases.</summary>
    Render,

    /// <summary>After the end-of-frame destroys.</summary>
    EndOfFrame,
}
