using Platform.EventSystems;

namespace Platform.UI.Widgets;

/// <summary>A selectable that raises <see cref="OnClick"/> on a left click or a submit while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
