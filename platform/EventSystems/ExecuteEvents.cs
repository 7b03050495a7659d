using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.EventSystems;

/// <summary>
/// Sends events to handlers: to every handler component of one object, or to the nearest object up the
/// parent chain that has a handler of that kind. Only live, enabled behaviours (and plain components)
/// are handlers; a target destroyed or deactivated by an earlier handler gets nothing more. A handler
/// that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on each handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> call)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(call);
        if (!IsReachable(target))
        {
            return false;
        }

        T[] handlers = Handlers<T>(target!);
        foreach (T handler in handlers)
        {
            if (!IsReachable(target) || handler is Component { IsDestroyed: true } || (handler is Behaviour b && !b.IsActiveAndEnabled))
            {
                continue;
            }

            try
            {
                call(handler, eventData);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{typeof(T).Name} on '{target!.Name}'");
            }
        }

        return handlers.Length > 0;
    }

    /// <summary>Sends to the nearest object from <paramref name="root"/> up that handles <typeparamref name="T"/>; that object, or none.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, Action<T, BaseEventData> call)
        where T : class, IEventSystemHandler
    {
        SceneObject? handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, eventData, call);
        }

        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> up the parent chain with a live handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        for (Transform? t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Whether <paramref name="target"/> itself has a live handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(SceneObject? target)
        where T : class, IEventSystemHandler =>
        IsReachable(target) && Handlers<T>(target!).Length > 0;

    private static bool IsReachable(SceneObject? target) => target is { IsDestroyed: false, ActiveInHierarchy: true };

    private static T[] Handlers<T>(SceneObject target)
        where T : class
    {
        T[] all = target.GetComponents<T>();
        int live = 0;
        foreach (T h in all)
        {
            if (h is not Behaviour b || b.IsActiveAndEnabled)
            {
                all[live++] = h;
            }
        }

        return live == all.Length ? all : all[..live];
    }

    // The calls the event system makes, made once.
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = (h, e) => h.OnSubmit(e);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = (h, e) => h.OnCancel(e);
}
