using Ky.Client.Framework;
using Platform.EventSystems;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// A clickable area: a pointer click on its object (or a child without a handler of its own) runs
/// <see cref="onClick"/>, the script methods authored in the scene and then the handlers code appended.
/// </summary>
public sealed class ClickTrigger : Behaviour, IPointerClickHandler
{
    public GuiAction<ClickTrigger> onClick = new();

    public void OnPointerClick(PointerEventData eventData) => onClick.Invoke(this);
}
