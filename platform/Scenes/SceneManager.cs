/*
 * Turns scene names into live scenes and tears them down again. Each load passes through
 * CreateLoad, which resolves the source, then build steps, then Activate; LoadScene runs all of
 * that inside the call, while LoadSceneAsync queues the operation and Step advances it frame by
 * frame. Unloading, at once or queued, ends in Unload. The shared state sits in one SceneState
 * slot of the runtime, where the scene of kept objects is held apart from the loaded list, so
 * single loads pass it by.
 */
using Platform.Diagnostics;
using Platform.Runtime;

namespace Platform.Scenes;

/// <summary>
/// Loads scenes by name from registered sources, single or additive, at once or over frames; unloads
/// them; keeps the active scene and the objects kept across loads.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// The scene of this name is never put in the loaded list, so GetSceneByName and SceneCount do
    /// not show it.
    /// </summary>
    private const string PersistentSceneName = "KeepAcrossLoads";

    /// <summary>Raised after a scene is activated, with the mode it was loaded in.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        // Handlers are stored in the runtime's slot and not in a static field, so they belong to
        // that state.
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    /// <summary>
    /// Raised by SetActiveScene with the previous and the new scene. Unload and CreateDefaultScene
    /// change the active scene without raising it.
    /// </summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }

    private static SceneState S => PlatformRuntime.State.Slot<SceneState>();

    /// <summary>The scene new objects go to; there is always one once the runtime has started.</summary>
    public static Scene ActiveScene => S.Active ?? CreateDefaultScene();

    public static int SceneCount => S.Loaded.Count;

    /// <summary>
    /// The index follows activation order, with the newest scene last; an index out of range
    /// throws.
    /// </summary>
    public static Scene GetSceneAt(int index) => S.Loaded[index];

    /// <summary>
    /// Gives the earliest activated scene when several share the name. A scene still being built is
    /// not found.
    /// </summary>
    public static Scene? GetSceneByName(string name) => S.Loaded.Find(s => s.Name == name);

    /// <summary>Loaded scenes, then the scene of objects kept across loads.</summary>
    internal static IEnumerable<Scene> AllScenes
    {
        get
        {
            // Iterates over a snapshot, so the caller may load or unload scenes while enumerating.
            foreach (Scene s in S.Loaded.ToArray())
            {
                yield return s;
            }

            if (S.Persistent is not null)
            {
                yield return S.Persistent;
            }
        }
    }

    /// <summary>
    /// During a build step new objects go to the scene under construction, which is not live yet,
    /// so they do not wake early. Otherwise they go to the active scene, which is created if there
    /// is none.
    /// </summary>
    internal static Scene DefaultSceneForNewObjects => S.BuildTarget ?? ActiveScene;

    /// <summary>Registers builder code as the scene of that name.</summary>
    public static void Register(string name, Action<Scene> build) => Register(name, new DelegateSceneSource(build));

    public static void Register(string name, ISceneSource source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        // Registering a name again replaces its source for later loads; a load already created
        // keeps the steps it got from the old one. Names are case-sensitive.
        S.Sources[name] = source;
    }

    public static bool IsRegistered(string name) => ResolveSource(name) is not null;

    /// <summary>Adds a lookup for scenes that are not registered by name (for example scenes in opened bundles).</summary>
    public static void AddSourceResolver(Func<string, ISceneSource?> resolver) => S.Resolvers.Add(resolver);

    public static void RemoveSourceResolver(Func<string, ISceneSource?> resolver) => S.Resolvers.Remove(resolver);

    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The kept scene is flagged as loaded too, so it needs its own check to be refused as the
        // active scene.
        if (!scene.IsLoaded || ReferenceEquals(scene, S.Persistent))
        {
            throw new ArgumentException($"{scene} is not loaded", nameof(scene));
        }

        Scene? previous = S.Active;
        // Assigned before the event is raised, so handlers that read ActiveScene already see the
        // new one.
        S.Active = scene;
        if (!ReferenceEquals(previous, scene))
        {
            Raise(S.ActiveSceneChanged, nameof(ActiveSceneChanged), previous, scene);
        }
    }

    /// <summary>Loads a scene completely inside the call and returns it.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneLoadOperation op = CreateLoad(name, mode);
        // At this point the operation is done only if the name could not be resolved.
        if (op.IsDone)
        {
            throw new InvalidOperationException(op.Error);
        }

        try
        {
            // Runs the build steps back to back. Nothing outside has the operation yet, so
            // AllowSceneActivation plays no part here.
            while (!op.StepBuild())
            {
            }
        }
        catch (Exception ex)
        {
            // The scenes already loaded are untouched by a failed build, since a single load
            // unloads them only in Activate.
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
        // An unknown name gives back an operation that is already done with its error, and it is
        // never queued.
        if (!op.IsDone)
        {
            S.Loads.Add(op);
        }

        return op;
    }

    /// <summary>Destroys the scene's objects now; false when it is not loaded.</summary>
    public static bool UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || ReferenceEquals(scene, S.Persistent))
        {
            return false;
        }

        Unload(scene);
        return true;
    }

    /// <summary>Unloads at the next frame's scene step.</summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        // Whether the scene is loaded is checked when Step runs the request, not here. If the same
        // scene is requested twice, one operation succeeds and the other finishes with an error.
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneUnloadOperation(scene);
        S.Unloads.Add(op);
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

        // Created on first use, already loaded and live because it never goes through Activate.
        Scene persistent = S.Persistent ??= new Scene(PersistentSceneName) { IsLoaded = true, IsLive = true };
        if (ReferenceEquals(root.Scene, persistent))
        {
            return;
        }

        // AddRoot does not take the object off its former scene's root list, so that must happen
        // first; a detached root has no scene to leave. The refresh then lets an object taken from
        // a scene still being built wake in the live one.
        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
        Lifecycle.Refresh(root);
    }

    /// <summary>True when the object lives in the scene kept across loads.</summary>
    public static bool IsKeptAcrossLoads(SceneObject obj) => S.Persistent is not null && ReferenceEquals(obj.Scene, S.Persistent);

    /// <summary>The frame's scene step: pending unloads, then one step of the first pending load.</summary>
    internal static void Step()
    {
        SceneState state = S;

        // Unloads asked for by unload handlers run in the same step.
        while (state.Unloads.Count > 0)
        {
            state.Unloads.Drain(static op =>
            {
                // Checked again here because the scene may have been unloaded since the request
                // was queued.
                if (op.Scene.IsLoaded && !ReferenceEquals(op.Scene, S.Persistent))
                {
                    Unload(op.Scene);
                    op.Finish(null);
                }
                else
                {
                    op.Finish($"{op.Scene} is not loaded");
                }

                return true;
            });
        }

        // Returning true ends the load's turn; false keeps it for the next frame, either to build
        // further or to wait for AllowSceneActivation.
        state.Loads.Drain(static load =>
        {
            bool built;
            try
            {
                // Only building is inside the try, so an exception that escapes Activate is not
                // reported as a build failure.
                built = load.IsBuilt || load.StepBuild();
            }
            catch (Exception ex)
            {
                Discard(load.Scene);
                Log.Exception(ex, $"loading scene '{load.SceneName}'");
                load.Fail($"scene '{load.SceneName}' failed to build: {ex.Message}");
                return true;
            }

            if (built && load.AllowSceneActivation)
            {
                Activate(load);
                return true;
            }

            return false;
        });
    }

    /// <summary>
    /// Meant for a using block around one build step. Between steps the target is restored, so game
    /// code running in other parts of the frame does not add objects to the unfinished scene.
    /// </summary>
    internal static IDisposable BuildInto(Scene scene) => new BuildScope(scene);

    /// <summary>Destroys every scene, the kept objects last (application end).</summary>
    internal static void UnloadAll()
    {
        // Iterates over a copy because Unload removes the scene from the list.
        foreach (Scene s in S.Loaded.ToArray())
        {
            Unload(s);
        }

        if (S.Persistent is not null)
        {
            foreach (SceneObject root in S.Persistent.GetRootObjects())
            {
                root.DestroyNow();
            }
        }
    }

    /// <summary>
    /// An unknown name yields a failed operation instead of an exception, so asynchronous callers
    /// read it from the operation and LoadScene turns it into a throw. A null or empty name throws
    /// in both.
    /// </summary>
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
        // A registered name wins over the resolvers, which are then asked in the order they were
        // added until one answers. IsRegistered comes through here too, so a resolver can be asked
        // without a load following.
        if (S.Sources.TryGetValue(name, out ISceneSource? source))
        {
            return source;
        }

        foreach (Func<string, ISceneSource?> resolve in S.Resolvers)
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
        // The old scenes stay until the new one is completely built, so both exist during the
        // build.
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (Scene s in S.Loaded.ToArray())
            {
                Unload(s);
            }
        }

        Scene scene = op.Scene;
        // The scene is listed and flagged before its roots are refreshed: objects wake only in a
        // live scene, their hooks can already find it by name, and SetActiveScene refuses a scene
        // that is not loaded.
        S.Loaded.Add(scene);
        scene.IsLoaded = true;
        scene.IsLive = true;
        foreach (SceneObject root in scene.GetRootObjects())
        {
            Lifecycle.Refresh(root);
        }

        // An additive scene becomes active only when no loaded scene is active.
        if (op.Mode == LoadSceneMode.Single || S.Active is null || !S.Active.IsLoaded)
        {
            SetActiveScene(scene);
        }

        // Completed before the event, so a SceneLoaded handler finds the operation done.
        op.Finish();
        Raise(S.SceneLoaded, nameof(SceneLoaded), scene, op.Mode);
    }

    private static void Unload(Scene scene)
    {
        // Objects go while the scene still counts as loaded, so their hooks can still look it up.
        // The array is a snapshot, so the root list may shrink meanwhile.
        foreach (SceneObject root in scene.GetRootObjects())
        {
            root.DestroyNow();
        }

        scene.IsLive = false;
        scene.IsLoaded = false;
        S.Loaded.Remove(scene);
        if (ReferenceEquals(S.Active, scene))
        {
            // The most recently activated remaining scene takes over: with A, B and C loaded and C
            // active, unloading C makes B active. With none left this is null, and the next read
            // of ActiveScene creates a default scene.
            S.Active = S.Loaded.Count > 0 ? S.Loaded[^1] : null;
        }

        Raise(S.SceneUnloaded, nameof(SceneUnloaded), scene);
    }

    /// <summary>
    /// For a scene whose build failed: it never entered the loaded list, so there are no flags to
    /// clear and no event to raise.
    /// </summary>
    private static void Discard(Scene scene)
    {
        foreach (SceneObject root in scene.GetRootObjects())
        {
            root.DestroyNow();
        }
    }

    /// <summary>
    /// Bypasses Activate, so neither SceneLoaded nor ActiveSceneChanged is raised for this scene.
    /// </summary>
    private static Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled") { IsLoaded = true, IsLive = true };
        S.Loaded.Add(scene);
        S.Active = scene;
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
                // DynamicInvoke wraps what a handler throws in TargetInvocationException, which is
                // what the catch unwraps. The arguments must match the delegate's parameters in
                // order and type; a mismatch throws something else and reaches the caller.
                handler.DynamicInvoke(args);
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"SceneManager.{name} handler");
            }
        }
    }

    /// <summary>
    /// Remembers the previous target so that builds can nest: if A's builder calls LoadScene for B,
    /// new objects go to B during its steps and to A again afterwards.
    /// </summary>
    private sealed class BuildScope : IDisposable
    {
        private readonly Scene? _previous;

        public BuildScope(Scene scene)
        {
            _previous = S.BuildTarget;
            S.BuildTarget = scene;
        }

        public void Dispose() => S.BuildTarget = _previous;
    }

    /// <summary>The scenes of one run; its end marks every object gone, without hooks.</summary>
    private sealed class SceneState : IRuntimeSlot
    {
        public readonly Dictionary<string, ISceneSource> Sources = new(StringComparer.Ordinal);
        public readonly List<Func<string, ISceneSource?>> Resolvers = [];
        public readonly List<Scene> Loaded = [];
        public readonly MainThreadQueue<SceneLoadOperation> Loads = new("scene load step", inTurn: true);
        public readonly MainThreadQueue<SceneUnloadOperation> Unloads = new("scene unload step");
        public Scene? Persistent;
        public Scene? Active;
        public Scene? BuildTarget;
        public Action<Scene, LoadSceneMode>? SceneLoaded;
        public Action<Scene>? SceneUnloaded;
        public Action<Scene?, Scene>? ActiveSceneChanged;

        public void End()
        {
            // Persistent is null when nothing was ever kept; the null then counts as a scene
            // without roots.
            foreach (Scene? s in Loaded.Append(Persistent))
            {
                foreach (SceneObject root in s?.GetRootObjects() ?? [])
                {
                    root.MarkDestroyed();
                }
            }
        }

        public IEnumerable<string> Leftovers()
        {
            // A load that is built but held back by AllowSceneActivation is still queued, so it is
            // counted here as well.
            if (Loads.Count > 0)
            {
                yield return $"{Loads.Count} scene loads pending";
            }

            if (Unloads.Count > 0)
            {
                yield return $"{Unloads.Count} scene unloads pending";
            }
        }
    }
}
