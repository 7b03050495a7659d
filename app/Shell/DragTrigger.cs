using Ky.Client.Framework;
using Platform.EventSystems;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// A draggable area: every drag step on its object runs <see cref="onDrag"/> and the drag's end runs
/// <see cref="onEndDrag"/>, the script methods authored in the scene and then the handlers code appended.
/// </summary>
public sealed class DragTrigger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GuiAction<DragTrigger> onDrag = new();
    public GuiAction<DragTrigger> onEndDrag = new();

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(this);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(this);
}
