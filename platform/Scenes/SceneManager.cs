using Platform.Diagnostics;

namespace Platform.Scenes;

/// <summary>
/// Loads scenes by name from registered sources, single or additive, at once or over frames; unloads
/// them; keeps the active scene and the objects kept across loads.
/// </summary>
public static class SceneManager
{
    private const string PersistentSceneName = "KeepAcrossLoads";

    private static readonly Dictionary<string, ISceneSource> s_sources = new(StringComparer.Ordinal);
    private static readonly List<Func<string, ISceneSource?>> s_resolvers = [];
    private static readonly List<Scene> s_loaded = [];
    private static readonly Queue<SceneLoadOperation> s_loads = new();
    private static readonly Queue<SceneUnloadOperation> s_unloads = new();
    private static Scene? s_persistent;
    private static Scene? s_active;
    private static Scene? s_buildTarget;

    /// <summary>Raised after a scene is activated, with the mode it was loaded in.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>The scene new objects go to; there is always one once the runtime has started.</summary>
    public static Scene ActiveScene => s_active ?? CreateDefaultScene();

    public static int SceneCount => s_loaded.Count;

    public static Scene GetSceneAt(int index) => s_loaded[index];

    public static Scene? GetSceneByName(string name) => s_loaded.Find(s => s.Name == name);

    /// <summary>Loaded scenes, then the scene of objects kept across loads.</summary>
    internal static IEnumerable<Scene> AllScenes
    {
        get
        {
            foreach (Scene s in s_loaded.ToArray())
            {
                yield return s;
            }

            if (s_persistent is not null)
            {
                yield return s_persistent;
            }
        }
    }

    internal static Scene DefaultSceneForNewObjects => s_buildTarget ?? ActiveScene;

    /// <summary>Registers builder code as the scene of that name.</summary>
    public static void Register(string name, Action<Scene> build) => Register(name, new DelegateSceneSource(build));

    public static void Register(string name, ISceneSource source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        s_sources[name] = source;
    }

    public static bool IsRegistered(string name) => ResolveSource(name) is not null;

    /// <summary>Adds a lookup for scenes that are not registered by name (for example scenes in opened bundles).</summary>
    public static void AddSourceResolver(Func<string, ISceneSource?> resolver) => s_resolvers.Add(resolver);

    public static void RemoveSourceResolver(Func<string, ISceneSource?> resolver) => s_resolvers.Remove(resolver);

    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || ReferenceEquals(scene, s_persistent))
        {
            throw new ArgumentException($"{scene} is not loaded", nameof(scene));
        }

        Scene? previous = s_active;
        s_active = scene;
        if (!ReferenceEquals(previous, scene))
        {
            Raise(ActiveSceneChanged, nameof(ActiveSceneChanged), previous, scene);
        }
    }

    /// <summary>Loads a scene completely inside the call and returns it.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneLoadOperation op = CreateLoad(name, mode);
        if (op.IsDone)
        {
            throw new InvalidOperationException(op.Error);
        }

        try
        {
            while (!op.StepBuild())
            {
            }
        }
        catch (Exception ex)
        {
            Discard(op.Scene);
            op.Fail($"scene '{name}' failed to build: {ex.Message}");
            throw new InvalidOperationException(op.Error, ex);
        }

        Activate(op);

        return op.Error is null ? op.Scene : throw new InvalidOperationException(op.Error);
    }

    /// <summary>Starts a load over frames (one build step per frame, in request order).</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneLoadOperation op = CreateLoad(name, mode);
        if (!op.IsDone)
        {
            s_loads.Enqueue(op);
        }

        return op;
    }

    /// <summary>Destroys the scene's objects now; false when it is not loaded.</summary>
    public static bool UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || ReferenceEquals(scene, s_persistent))
        {
            return false;
        }

        Unload(scene);
        return true;
    }

    /// <summary>Unloads at the next frame's scene step.</summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneUnloadOperation(scene);
        s_unloads.Enqueue(op);
        return op;
    }

    public static SceneUnloadOperation? UnloadSceneAsync(string name) =>
        GetSceneByName(name) is { } scene ? UnloadSceneAsync(scene) : null;

    /// <summary>Moves a root object into the scene that survives single loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        SceneObject root = obj.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, obj))
        {
            Log.Warning($"'{obj.Name}' is not a root object: its root '{root.Name}' is kept across loads instead");
        }

        Scene persistent = s_persistent ??= new Scene(PersistentSceneName) { IsLoaded = true, IsLive = true };
        if (ReferenceEquals(root.Scene, persistent))
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
        Lifecycle.Refresh(root);
    }

    /// <summary>True when the object lives in the scene kept across loads.</summary>
    public static bool IsKeptAcrossLoads(SceneObject obj) => s_persistent is not null && ReferenceEquals(obj.Scene, s_persistent);

    /// <summary>The frame's scene step: pending unloads, then one step of the first pending load.</summary>
    internal static void Step()
    {
        while (s_unloads.Count > 0)
        {
            SceneUnloadOperation op = s_unloads.Dequeue();
            if (op.Scene.IsLoaded && !ReferenceEquals(op.Scene, s_persistent))
            {
                Unload(op.Scene);
                op.Finish(null);
            }
            else
            {
                op.Finish($"{op.Scene} is not loaded");
            }
        }

        if (s_loads.Count == 0)
        {
            return;
        }

        SceneLoadOperation load = s_loads.Peek();
        bool built;
        try
        {
            built = load.IsBuilt || load.StepBuild();
        }
        catch (Exception ex)
        {
            s_loads.Dequeue();
            Discard(load.Scene);
            Log.Exception(ex, $"loading scene '{load.SceneName}'");
            load.Fail($"scene '{load.SceneName}' failed to build: {ex.Message}");
            return;
        }

        if (built && load.AllowSceneActivation)
        {
            s_loads.Dequeue();
            Activate(load);
        }
    }

    internal static IDisposable BuildInto(Scene scene) => new BuildScope(scene);

    internal static void Reset()
    {
        foreach (Scene s in AllScenes)
        {
            foreach (SceneObject root in s.GetRootObjects())
            {
                root.MarkDestroyed();
            }
        }

        s_sources.Clear();
        s_resolvers.Clear();
        s_loaded.Clear();
        s_loads.Clear();
        s_unloads.Clear();
        s_persistent = null;
        s_active = null;
        s_buildTarget = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    /// <summary>Destroys every scene, the kept objects last (application end).</summary>
    internal static void UnloadAll()
    {
        foreach (Scene s in s_loaded.ToArray())
        {
            Unload(s);
        }

        if (s_persistent is not null)
        {
            foreach (SceneObject root in s_persistent.GetRootObjects())
            {
                root.DestroyNow();
            }
        }
    }

    private static SceneLoadOperation CreateLoad(string name, LoadSceneMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ISceneSource? source = ResolveSource(name);
        var op = new SceneLoadOperation(name, mode, new Scene(name), source);
        if (source is null)
        {
            Log.Error($"scene '{name}' is not known: register it or open the bundle that holds it");
            op.Fail($"scene '{name}' is not known");
        }

        return op;
    }

    private static ISceneSource? ResolveSource(string name)
    {
        if (s_sources.TryGetValue(name, out ISceneSource? source))
        {
            return source;
        }

        foreach (Func<string, ISceneSource?> resolve in s_resolvers)
        {
            if (resolve(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void Activate(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (Scene s in s_loaded.ToArray())
            {
                Unload(s);
            }
        }

        Scene scene = op.Scene;
        s_loaded.Add(scene);
        scene.IsLoaded = true;
        scene.IsLive = true;
        foreach (SceneObject root in scene.GetRootObjects())
        {
            Lifecycle.Refresh(root);
        }

        if (op.Mode == LoadSceneMode.Single || s_active is null || !s_active.IsLoaded)
        {
            SetActiveScene(scene);
        }

        op.Finish();
        Raise(SceneLoaded, nameof(SceneLoaded), scene, op.Mode);
    }

    private static void Unload(Scene scene)
    {
        foreach (SceneObject root in scene.GetRootObjects())
        {
            root.DestroyNow();
        }

        scene.IsLive = false;
        scene.IsLoaded = false;
        s_loaded.Remove(scene);
        if (ReferenceEquals(s_active, scene))
        {
            s_active = s_loaded.Count > 0 ? s_loaded[^1] : null;
        }

        Raise(SceneUnloaded, nameof(SceneUnloaded), scene);
    }

    private static void Discard(Scene scene)
    {
        foreach (SceneObject root in scene.GetRootObjects())
        {
            root.DestroyNow();
        }
    }

    private static Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled") { IsLoaded = true, IsLive = true };
        s_loaded.Add(scene);
        s_active = scene;
        return scene;
    }

    /// <summary>Each handler on its own, so one that throws does not keep the others from hearing.</summary>
    private static void Raise(Delegate? handlers, string name, params object?[] args)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                handler.DynamicInvoke(args);
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"SceneManager.{name} handler");
            }
        }
    }

    private sealed class BuildScope : IDisposable
    {
        private readonly Scene? _previous;

        public BuildScope(Scene scene)
        {
            _previous = s_buildTarget;
            s_buildTarget = scene;
        }

        public void Dispose() => s_buildTarget = _previous;
    }
}
