using System.Collections;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Routines;

namespace Platform.Scenes;

/// <summary>
/// A component with the engine's lifecycle hooks and routines. The engine calls every hook on the main
/// thread and guards it: an exception is logged with its stack and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    [SceneData]
    private bool _enabled = true;

    private List<Routine>? _routines;

    /// <summary>Whether the component wants its hooks; it gets them while its object is also active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsDestroyed || OwnerOrNull is not { IsLive: true })
            {
                return;
            }

            if (value)
            {
                Lifecycle.Activate(this);
            }
            else
            {
                Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>True between its enable and disable hooks.</summary>
    public bool IsActiveAndEnabled => EnabledLive;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledLive { get; set; }

    internal bool StartQueued { get; set; }

    internal int RoutineCount => _routines?.Count ?? 0;

    /// <summary>
    /// Starts a routine owned by this component and runs its first step inside the call. Returns its
    /// handle, or null (starting nothing) when the component's object is not active in a loaded scene.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || OwnerOrNull is not { IsLive: true })
        {
            Log.Warning($"{GetType().Name} on '{Name}' cannot start a routine: its object is inactive or destroyed");
            return null;
        }

        var handle = new Routine(this, routine);
        (_routines ??= []).Add(handle);
        RoutineScheduler.Add(handle);
        handle.Advance();
        return handle;
    }

    /// <summary>Stops a routine of this component; a handle of another component, or null, stops nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this))
        {
            return;
        }

        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        foreach (Routine r in _routines.ToArray())
        {
            r.Stop();
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    // The hooks, in the engine's fixed order. Subclasses override the ones they need.

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    // Contact hooks: declared for the framework, raised by nothing (no physics simulation runs).

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }
}
