namespace Platform.Scenes;

/// <summary>A loaded (or loading) scene: its root objects in order.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string Name { get; }

    /// <summary>Tells scenes apart, also two loads of the same name.</summary>
    public int Handle { get; }

    /// <summary>True from activation until unload.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    /// <summary>Objects in a live scene have their hooks; a scene being built is not live yet.</summary>
    internal bool IsLive { get; set; }

    internal List<SceneObject> RootList => _roots;

    public SceneObject[] GetRootObjects() => [.. _roots];

    public override string ToString() => $"Scene '{Name}' #{Handle}";

    internal void AddRoot(SceneObject o)
    {
        o.Transform.SetSceneOfSubtree(this);
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (_roots.Remove(o))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
        }
    }
}
