namespace Platform.Scenes;

/// <summary>The hooks the engine calls, by role.</summary>
internal enum Hook
{
    Awake,
    Start,
    OnEnable,
    OnDisable,
    OnDestroy,
    Update,
    LateUpdate,
    FixedUpdate,
    OnApplicationQuit,
    OnApplicationPause,
    OnApplicationFocus,
}
