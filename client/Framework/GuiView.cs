using Ky.Engine.Frame;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.UI.Widgets;

namespace Ky.Client.Framework;

/// <summary>
/// A view whose show and hide are operations with a start and an end: an optional animator state and
/// effect, the script's "OnShowSet", "OnShowEnd", "OnHideSet" and "OnHideEnd" at the four moments, and
/// static events for every view. One operation runs at a time and at most one waits; a request in the
/// direction the view is already going drops the waiting one, so a quick run of requests ends in the
/// state the last of them asked for. A showing view is visible from its start and takes input from its
/// end; a hiding view stops taking input at once and vanishes at its end.
/// </summary>
public class GuiView : BaseView
{
    public HideMode hideMode = HideMode.Cull;

    /// <summary>Count show and hide requests: the view is hidden only when as many hides as shows came.</summary>
    public bool hasActiveCount;

    public Button? buttonClose;

    /// <summary>A button on the view's own object (its background) closes the view.</summary>
    public bool backClicked = true;

    public string animShowName = "Show";

    public string animHideName = "Hide";

    public KyEffectReference? effectShow;

    public KyEffectReference? effectHide;

    private KyAnimator? _animator;
    private int _defaultLayer;
    private int _activeCount;
    private Pair<bool, object?>? _currActiveOper;
    private Pair<bool, object?>? _nextActiveOper;
    private Action? _onClickClose;

    /// <summary>How a hidden view is hidden.</summary>
    public enum HideMode
    {
        /// <summary>The view's own object moves to the UI cull layer and stays active.</summary>
        Cull = 0,

        /// <summary>The view's object is deactivated.</summary>
        Active = 1,
    }

    public static event Action<GuiView>? onViewShowSet
    {
        add => Events.ShowSet += value;
        remove => Events.ShowSet -= value;
    }

    public static event Action<GuiView>? onViewShowEnd
    {
        add => Events.ShowEnd += value;
        remove => Events.ShowEnd -= value;
    }

    public static event Action<GuiView>? onViewHideSet
    {
        add => Events.HideSet += value;
        remove => Events.HideSet -= value;
    }

    public static event Action<GuiView>? onViewHideEnd
    {
        add => Events.HideEnd += value;
        remove => Events.HideEnd -= value;
    }

    public static event Action<GuiView>? onViewClickClose
    {
        add => Events.ClickClose += value;
        remove => Events.ClickClose -= value;
    }

    private enum Moment
    {
        ShowSet,
        ShowEnd,
        HideSet,
        HideEnd,
        ClickClose,
    }

    private static ViewEvents Events => PlatformRuntime.State.Slot<ViewEvents>();

    public override void Show(object? userData_)
    {
        NoteRequest();
        if (hasActiveCount)
        {
            _activeCount++;
        }

        if (isShowSet)
        {
            if (!hasActiveCount || _activeCount >= 1)
            {
                _nextActiveOper = null;
            }

            Events.Raise(Moment.ShowSet, this);
            if (isShowEnd)
            {
                Events.Raise(Moment.ShowEnd, this);
            }
        }
        else if (!hasActiveCount || _activeCount == 1)
        {
            _nextActiveOper = new Pair<bool, object?>(true, userData_);
            DoActiveNext();
        }
    }

    public override void Hide(object? userData_)
    {
        NoteRequest();
        if (hasActiveCount)
        {
            _activeCount--;
        }

        if (isHideSet)
        {
            if (!hasActiveCount || _activeCount <= 0)
            {
                _nextActiveOper = null;
            }

            Events.Raise(Moment.HideSet, this);
            if (isHideEnd)
            {
                Events.Raise(Moment.HideEnd, this);
            }
        }
        else if (!hasActiveCount || _activeCount == 0)
        {
            _nextActiveOper = new Pair<bool, object?>(false, userData_);
            DoActiveNext();
        }
    }

    /// <summary>With <see cref="HideMode.Active"/> (or no cull layer set) activates or deactivates the object; with <see cref="HideMode.Cull"/> moves only the object itself to or from the cull layer.</summary>
    public override void EnableActive(bool enable_)
    {
        int cullLayer = GuiBase.cullLayer;
        if (hideMode == HideMode.Active || cullLayer < 0)
        {
            base.EnableActive(enable_);
            return;
        }

        SceneObject.Layer = enable_ ? _defaultLayer : cullLayer;
    }

    /// <summary>Switches the UI ray caster on the view's object, when it has one.</summary>
    public override void EnableCaster(bool enable_)
    {
        if (GetComponent<BaseRaycaster>() is { } caster)
        {
            caster.Enabled = enable_;
        }
    }

    /// <summary>The close action of the view's buttons: hides with no user data, then tells the watchers.</summary>
    public void OnClickClose()
    {
        Hide(null);
        Events.Raise(Moment.ClickClose, this);
    }

    /// <summary>Marks no operation as running.</summary>
    public void DoActiveDone() => _currActiveOper = null;

    protected override void Awake()
    {
        if (GetComponent<KyAnimator>() is { } animator && animator.animator is not null && animator.Has(animShowName) && animator.Has(animHideName))
        {
            _animator = animator;
            animator.Pause(true);
            animator.isPauseInDone = true;
        }

        _defaultLayer = SceneObject.Layer;
        // Counted from creation, so that a request that comes before the start hook counts too.
        _activeCount = hideInStart ? 0 : 1;
        base.Awake();
    }

    protected override void Start()
    {
        _onClickClose = OnClickClose;
        if (backClicked)
        {
            GetComponent<Button>()?.OnClick.AddListener(_onClickClose);
        }

        buttonClose?.OnClick.AddListener(_onClickClose);
        base.Start();
    }

    protected override void OnDestroy()
    {
        // A waiting operation must not start on a view that is going.
        _nextActiveOper = null;
        if (isShowSet)
        {
            CallShowEnd();
        }

        if (isHideSet)
        {
            CallHideEnd();
        }

        if (_onClickClose is not null)
        {
            if (backClicked)
            {
                GetComponent<Button>()?.OnClick.RemoveListener(_onClickClose);
            }

            buttonClose?.OnClick.RemoveListener(_onClickClose);
        }

        base.OnDestroy();
    }

    private void DoActiveNext()
    {
        if (_currActiveOper is not null || _nextActiveOper is not { } next)
        {
            return;
        }

        _currActiveOper = next;
        _nextActiveOper = null;
        userData = next.v;
        if (next.k)
        {
            ShowImp();
        }
        else
        {
            HideImp();
        }
    }

    private void ShowImp()
    {
        CallShowSet();
        if (_animator is null)
        {
            CallShowEnd();
        }
        else
        {
            _animator.Play(animShowName, null, 0f, 1f, null, _ => CallShowEnd(), null);
        }

        effectShow?.Play();
    }

    private void HideImp()
    {
        CallHideSet();
        if (_animator is null)
        {
            CallHideEnd();
        }
        else
        {
            _animator.Play(animHideName, null, 0f, 1f, null, _ => CallHideEnd(), null);
        }

        effectHide?.Play();
    }

    private void CallShowSet()
    {
        KyDbg.Log("KyClient -> GuiView -> CallShowSet -> identifier = ", identifier);
        isHideSet = false;
        isHideEnd = false;
        isShowSet = true;
        EnableActive(true);
        InvokeScript("OnShowSet", []);
        Events.Raise(Moment.ShowSet, this);
    }

    private void CallShowEnd()
    {
        KyDbg.Log("KyClient -> GuiView -> CallShowEnd -> identifier = ", identifier);
        isShowEnd = true;
        EnableCaster(true);
        InvokeScript("OnShowEnd", []);
        Events.Raise(Moment.ShowEnd, this);
        _currActiveOper = null;
        DoActiveNext();
    }

    private void CallHideSet()
    {
        KyDbg.Log("KyClient -> GuiView -> CallHideSet -> identifier = ", identifier);
        isShowSet = false;
        isShowEnd = false;
        isHideSet = true;
        EnableCaster(false);
        InvokeScript("OnHideSet", []);
        Events.Raise(Moment.HideSet, this);
    }

    private void CallHideEnd()
    {
        KyDbg.Log("KyClient -> GuiView -> CallHideEnd -> identifier = ", identifier);
        isHideEnd = true;
        EnableActive(false);
        InvokeScript("OnHideEnd", []);
        Events.Raise(Moment.HideEnd, this);
        _currActiveOper = null;
        DoActiveNext();
    }

    /// <summary>The five view events of one run; subscribing swaps the handler list with a compare-and-swap.</summary>
    private sealed class ViewEvents
    {
        public event Action<GuiView>? ShowSet;

        public event Action<GuiView>? ShowEnd;

        public event Action<GuiView>? HideSet;

        public event Action<GuiView>? HideEnd;

        public event Action<GuiView>? ClickClose;

        /// <summary>Calls the moment's handlers as they are now, in the order they were added.</summary>
        public void Raise(Moment moment, GuiView view)
        {
            Action<GuiView>? handlers = moment switch
            {
                Moment.ShowSet => ShowSet,
                Moment.ShowEnd => ShowEnd,
                Moment.HideSet => HideSet,
                Moment.HideEnd => HideEnd,
                _ => ClickClose,
            };
            handlers?.Invoke(view);
        }
    }
}
