using Platform.EventSystems;

namespace Platform.UI.Widgets;

/// <summary>A UI control that raises <see cref="OnClick"/> on a left click while it is interactable.</summary>
public class Button : UIBehaviour, IPointerClickHandler
{
    public bool interactable = true;

    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }
}
