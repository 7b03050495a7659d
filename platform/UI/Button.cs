using Platform.EventSystems;

namespace Platform.UI;

/// <summary>A UI control that raises <see cref="onClick"/> when the left pointer button clicks it while it is interactable.</summary>
public class Button : UIBehaviour, IPointerClickHandler
{
    public bool interactable = true;

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && interactable && IsActive())
        {
            onClick.Invoke();
        }
    }

    /// <summary>The listeners of a click, called in the order they were added; a listener added twice runs twice.</summary>
    public sealed class ButtonClickedEvent
    {
        private Action? _listeners;

        public void AddListener(Action call) => _listeners += call;

        public void RemoveListener(Action call) => _listeners -= call;

        public void RemoveAllListeners() => _listeners = null;

        public void Invoke() => _listeners?.Invoke();
    }
}
