using Platform.EventSystems;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>
/// Base of the widgets that take input. It tracks whether the pointer is over it, holds it down and whether
/// it is selected, and shows the resulting state on its target graphic (a colour tint through the graphic's
/// tint, which leaves its authored colour alone, or a sprite swap through the image's override sprite). It
/// takes input only while <see cref="Interactable"/> is set and the canvas groups above allow it; a press
/// with the left button selects it through the event system. Canvas-group changes show at the next frame.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SceneData]
    private bool _interactable = true;

    [SceneData]
    private Transition _transition = Transition.ColorTint;

    [SceneData]
    private Graphic? _targetGraphic;

    [SceneData]
    private ColorBlock _colors = ColorBlock.Default;

    [SceneData]
    private SpriteState _spriteState;

    private SelectionState? _shown;
    private Graphic? _shownOn;

    /// <summary>The widget's own flag; <see cref="IsInteractable"/> also asks the canvas groups.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value && EventSystem.Current is { } system && OwnerOrNull is { } o && system.CurrentSelectedObject == o)
            {
                system.SetSelectedObject(null);
            }

            OnInteractableChanged();
            Refresh();
        }
    }

    public Transition Transition
    {
        get => _transition;
        set
        {
            ClearTransition();
            _transition = value;
            Refresh();
        }
    }

    /// <summary>The graphic the transitions act on.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } g ? g : null;
        set
        {
            ClearTransition();
            _targetGraphic = value;
            Refresh();
        }
    }

    /// <summary>The target graphic as an image, or none.</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Refresh();
        }
    }

    public SpriteState SpriteState
    {
        get => _spriteState;
        set
        {
            _spriteState = value;
            Refresh();
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>The camera the canvas above sees pointers through (none for an overlay).</summary>
    protected Rendering.Camera? EventCamera => OwnerOrNull?.GetComponentInParent<Canvas>()?.EventCamera;

    /// <summary>True when the flag is set and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => _interactable && (OwnerOrNull is not { } o || CanvasGroup.AllowsInteraction(o));

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        if (EventSystem.Current is { AlreadySelecting: false } system)
        {
            system.SetSelectedObject(SceneObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        Select();
        IsPointerDown = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        IsPointerDown = false;
        Refresh();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Refresh();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Refresh();
    }

    protected internal override void Awake()
    {
        if (_targetGraphic is null && OwnerOrNull is { } o)
        {
            _targetGraphic = o.GetComponent<Graphic>();
        }
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        ClearTransition();
    }

    /// <summary>Canvas groups change without telling anyone: the shown state is checked once a frame.</summary>
    protected internal override void Update() => Refresh();

    /// <summary>Called when <see cref="Interactable"/> changes, before the look is refreshed.</summary>
    protected virtual void OnInteractableChanged()
    {
    }

    /// <summary>Shows the current state on the target graphic when it changed.</summary>
    protected void Refresh()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        SelectionState state = CurrentSelectionState;
        if (_shown == state && _shownOn == TargetGraphic)
        {
            return;
        }

        _shown = state;
        _shownOn = TargetGraphic;
        DoStateTransition(state);
    }

    /// <summary>Puts <paramref name="state"/>'s look on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state)
    {
        switch (_transition)
        {
            case Transition.ColorTint when TargetGraphic is { } g:
                g.TintColor = _colors.For(state) * _colors.ColorMultiplier;
                break;
            case Transition.SpriteSwap when TargetGraphic is Image image:
                image.OverrideSprite = _spriteState.For(state);
                break;
        }
    }

    private void ClearTransition()
    {
        if (TargetGraphic is { } g)
        {
            if (_transition == Transition.ColorTint)
            {
                g.TintColor = Rendering.Color.White;
            }
            else if (_transition == Transition.SpriteSwap && g is Image image)
            {
                image.OverrideSprite = null;
            }
        }

        _shown = null;
    }
}
