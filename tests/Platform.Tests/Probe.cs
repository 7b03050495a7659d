using Platform.Scenes;

namespace Platform.Tests;

/// <summary>A behaviour that writes each hook it gets into a shared journal as "name.Hook".</summary>
public class Probe : Behaviour
{
    public static List<string> Journal { get; } = [];

    /// <summary>Scene data: copies carry it, so a copy journals under the same tag.</summary>
    public string Tag = "";

    /// <summary>Scene data read by the creation hook (fields are set before hooks run).</summary>
    public int Value;

    public int ValueSeenInAwake { get; private set; } = -1;

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action? OnDestroyed { get; set; }

    private string Who => Tag.Length > 0 ? Tag : Name;

    protected internal override void Awake()
    {
        Journal.Add($"{Who}.Awake");
        ValueSeenInAwake = Value;
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Who}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Who}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Who}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Who}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Who}.OnDisable");

    protected internal override void OnDestroy()
    {
        Journal.Add($"{Who}.OnDestroy");
        OnDestroyed?.Invoke();
    }

    protected internal override void OnApplicationQuit() => Journal.Add($"{Who}.OnApplicationQuit");
}
