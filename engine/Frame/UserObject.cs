using Platform.Physics;

namespace Ky.Engine.Frame;

/// <summary>
/// Base of plain objects (not components) that follow the frame: its handlers, named after the engine
/// hooks, are bound to the events of <see cref="MonoInstance"/> from construction until <see cref="Dispose"/>.
/// The frame component's destruction disposes it.
/// </summary>
public class UserObject
{
    /// <summary>
    /// Binds every handler (the overrides of the constructed class), then catches up with the frame
    /// component: creation if it was created, then enable if it was ever enabled, then start if it started.
    /// Without a live frame component nothing is caught up; the handlers stay bound and follow a frame
    /// component made later. A handler that fails during the catch-up unbinds everything before the
    /// exception leaves the constructor.
    /// </summary>
    public UserObject()
    {
        Bind();
        try
        {
            if (MonoInstance.instance is { IsDestroyed: false } frame)
            {
                if (frame.isCreated)
                {
                    Awake();
                }

                if (frame.isEnabled)
                {
                    OnEnable();
                }

                if (frame.isStarted)
                {
                    Start();
                }
            }
        }
        catch
        {
            Unbind();
            throw;
        }
    }

    /// <summary>The creation handler has run (never cleared).</summary>
    public bool isCreated { get; private set; }

    /// <summary>The start handler has run (never cleared).</summary>
    public bool isStarted { get; private set; }

    /// <summary>The enable handler has run at least once (the disable handler leaves it set).</summary>
    public bool isEnabled { get; private set; }

    /// <summary>Unbinds every handler of this object from the frame component's events.</summary>
    public virtual void Dispose() => Unbind();

    protected virtual void Awake() => isCreated = true;

    protected virtual void Start() => isStarted = true;

    protected virtual void OnEnable() => isEnabled = true;

    protected virtual void OnDisable()
    {
    }

    /// <summary>The frame component is being destroyed: this object disposes itself.</summary>
    protected virtual void OnDestroy() => Dispose();

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    // Method groups of virtual methods bind the most derived override, and an equal delegate unbinds it.

    private void Bind()
    {
        MonoInstance.onMonoAwake += Awake;
        MonoInstance.onMonoStart += Start;
        MonoInstance.onMonoEnable += OnEnable;
        MonoInstance.onMonoDisable += OnDisable;
        MonoInstance.onMonoDestroy += OnDestroy;
        MonoInstance.onMonoUpdate += Update;
        MonoInstance.onMonoLateUpdate += LateUpdate;
        MonoInstance.onMonoFixedUpdate += FixedUpdate;
        MonoInstance.onMonoApplicationQuit += OnApplicationQuit;
        MonoInstance.onMonoApplicationPause += OnApplicationPause;
        MonoInstance.onMonoApplicationFocus += OnApplicationFocus;
        MonoInstance.onMonoCollisionEnter += OnCollisionEnter;
        MonoInstance.onMonoCollisionStay += OnCollisionStay;
        MonoInstance.onMonoCollisionExit += OnCollisionExit;
        MonoInstance.onMonoTriggerEnter += OnTriggerEnter;
        MonoInstance.onMonoTriggerStay += OnTriggerStay;
        MonoInstance.onMonoTriggerExit += OnTriggerExit;
        MonoInstance.onMonoCollisionEnter2D += OnCollisionEnter2D;
        MonoInstance.onMonoCollisionStay2D += OnCollisionStay2D;
        MonoInstance.onMonoCollisionExit2D += OnCollisionExit2D;
        MonoInstance.onMonoTriggerEnter2D += OnTriggerEnter2D;
        MonoInstance.onMonoTriggerStay2D += OnTriggerStay2D;
        MonoInstance.onMonoTriggerExit2D += OnTriggerExit2D;
    }

    private void Unbind()
    {
        MonoInstance.onMonoAwake -= Awake;
        MonoInstance.onMonoStart -= Start;
        MonoInstance.onMonoEnable -= OnEnable;
        MonoInstance.onMonoDisable -= OnDisable;
        MonoInstance.onMonoDestroy -= OnDestroy;
        MonoInstance.onMonoUpdate -= Update;
        MonoInstance.onMonoLateUpdate -= LateUpdate;
        MonoInstance.onMonoFixedUpdate -= FixedUpdate;
        MonoInstance.onMonoApplicationQuit -= OnApplicationQuit;
        MonoInstance.onMonoApplicationPause -= OnApplicationPause;
        MonoInstance.onMonoApplicationFocus -= OnApplicationFocus;
        MonoInstance.onMonoCollisionEnter -= OnCollisionEnter;
        MonoInstance.onMonoCollisionStay -= OnCollisionStay;
        MonoInstance.onMonoCollisionExit -= OnCollisionExit;
        MonoInstance.onMonoTriggerEnter -= OnTriggerEnter;
        MonoInstance.onMonoTriggerStay -= OnTriggerStay;
        MonoInstance.onMonoTriggerExit -= OnTriggerExit;
        MonoInstance.onMonoCollisionEnter2D -= OnCollisionEnter2D;
        MonoInstance.onMonoCollisionStay2D -= OnCollisionStay2D;
        MonoInstance.onMonoCollisionExit2D -= OnCollisionExit2D;
        MonoInstance.onMonoTriggerEnter2D -= OnTriggerEnter2D;
        MonoInstance.onMonoTriggerStay2D -= OnTriggerStay2D;
        MonoInstance.onMonoTriggerExit2D -= OnTriggerExit2D;
    }
}
