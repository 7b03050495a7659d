using Platform.Scenes;

namespace Platform.EventSystems;

/// <summary>What every event carries: the event system that sent it, and whether a handler used it up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem? EventSystem { get; }

    /// <summary>Set by a handler that took the event.</summary>
    public bool Used { get; private set; }

    /// <summary>The selected object when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;

    public void Use() => Used = true;

    public void Reset() => Used = false;
}
