namespace Ky.Client.Framework;

/// <summary>
/// A piece of UI whose script is reached by its identifier through <see cref="ViewManager"/>; it shows and
/// hides at once by activating and deactivating its object. The state it starts in is set at creation,
/// and the start hook applies it only when no show or hide was asked for since, so an early request holds.
/// </summary>
public class BaseView : MonoObserver
{
    /// <summary>The view starts hidden.</summary>
    public bool hideInStart;

    private bool _requested;

    /// <summary>Showing has begun (stays set while shown).</summary>
    public bool isShowSet { get; set; }

    /// <summary>Showing has ended: the view is fully shown.</summary>
    public bool isShowEnd { get; set; }

    public bool isHideSet { get; set; }

    public bool isHideEnd { get; set; }

    public virtual void Show(object? userData_)
    {
        NoteRequest();
        userData = userData_;
        isHideSet = false;
        isHideEnd = false;
        isShowSet = true;
        EnableActive(true);
        EnableCaster(true);
        isShowEnd = true;
    }

    public virtual void Hide(object? userData_)
    {
        NoteRequest();
        userData = userData_;
        isShowSet = false;
        isShowEnd = false;
        isHideSet = true;
        EnableActive(false);
        EnableCaster(false);
        isHideEnd = true;
    }

    /// <summary>Activates or deactivates the view's object.</summary>
    public virtual void EnableActive(bool enable_) => SceneObject.SetActive(enable_);

    /// <summary>Lets the view take pointer input or not; a plain view has nothing to switch.</summary>
    public virtual void EnableCaster(bool enable_)
    {
    }

    /// <summary>Marks that a show or hide was asked for, so that the start hook keeps the state it made.</summary>
    protected void NoteRequest() => _requested = true;

    protected override void Awake()
    {
        SetStartFlags();
        base.Awake();
        ViewManager.Append(this);
    }

    protected override void Start()
    {
        if (!_requested)
        {
            SetStartFlags();
            EnableActive(!hideInStart);
            EnableCaster(!hideInStart);
        }

        base.Start();
    }

    protected override void OnDestroy()
    {
        ViewManager.Remove(this);
        base.OnDestroy();
    }

    private void SetStartFlags()
    {
        isShowSet = !hideInStart;
        isShowEnd = !hideInStart;
        isHideSet = hideInStart;
        isHideEnd = hideInStart;
    }
}
