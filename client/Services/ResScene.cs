using System.Collections;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Services;

/// <summary>
/// A scene loaded additively by name, shared by every request for its path: its preload list first, then
/// its bundle (the path with ".ab"), then the engine's load. Requests hear completion, failure and
/// progress, and later the engine's loaded and unloaded events of the scene. Freeing drops the scene and
/// every scene that is not resident; a failed load frees only its own scene.
/// </summary>
public sealed partial class ResScene
{
    private const string LogName = "KyClient -> ResScene -> ";

    private static void Deliver(Action callback) => RequestCallback.Deliver(callback, LogName);

    private OperST _operST;
    private readonly bool _isResident;
    private readonly bool _autoActive;
    private readonly List<string> _preloadList;
    private ResObject.Context? _resContext;
    private ResObject.ContextGroup? _resContextGroup;
    private readonly List<Context> _ctxList = [];

    // The engine's load once started; its loaded event, when it comes before the load completes, waits here.
    private SceneLoadOperation? _loadOper;
    private Scene? _loadedEarly;
    private bool _activeOnLoad;

    private ResScene(string path_, bool isResident_, bool autoActive_, List<string>? preloadList_)
    {
        path = path_;
        name = KyIO.GetFileMainName(path_.Replace('\\', '/'), true);
        _isResident = isResident_;
        _autoActive = autoActive_;
        _preloadList = Verfile.GetDependList(preloadList_);
    }

    /// <summary>The state of a shared scene.</summary>
    public enum OperST
    {
        Null = 0,
        Loading = 1,
        Dispose = 2,
        Finish = 3,
        Failed = 4,
    }

    public string path { get; }

    /// <summary>The file name without its two last extensions: the name the engine knows the scene by.</summary>
    public string name { get; }

    public string? error { get; private set; }

    /// <summary>The load has completed and the scene has not been unloaded since.</summary>
    public bool isLoaded { get; private set; }

    /// <summary>The loaded scene's first root object.</summary>
    public SceneObject? rootGo { get; private set; }

    public OperST operST => _operST;

    /// <summary>The preload list after the dependency expansion.</summary>
    public IReadOnlyList<string> preloadList => _preloadList;

    private static ResSceneState State => PlatformRuntime.State.Slot<ResSceneState>();

    /// <summary>A request for the scene of <paramref name="path_"/>: joins the shared one, or makes it and starts its load.</summary>
    public static Context Load(string path_, bool isResident_, bool autoActive_, List<string>? preloadList_, object? userData_, Action<Context>? onFinish_, Action<Context>? onFailed_, Action<Context>? onProgress_, Action<Context>? onSceneLoad_, Action<Context>? onSceneFree_)
    {
        ArgumentNullException.ThrowIfNull(path_);
        Dictionary<string, ResScene> table = State.resDict;
        if (!table.TryGetValue(path_, out ResScene? scene))
        {
            scene = new ResScene(path_, isResident_, autoActive_, preloadList_);
            table[path_] = scene;
        }

        return scene.LoadAsset(userData_, onFinish_, onFailed_, onProgress_, onSceneLoad_, onSceneFree_);
    }

    /// <summary>Frees the scene of <paramref name="path_"/> and every scene that is not resident.</summary>
    public static void Free(string? path_) => FreeWhere(s => s.path == path_ || !s._isResident);

    /// <summary>
    /// Shows or hides the scene's root object; showing first frees every other scene that is not resident,
    /// lets a held-back load activate, and makes the scene the engine's active one.
    /// </summary>
    public static void Active(string? path_, bool active_)
    {
        if (active_)
        {
            FreeWhere(s => s.path != path_ && !s._isResident);
        }

        if (path_ is null || !State.resDict.TryGetValue(path_, out ResScene? scene))
        {
            return;
        }

        scene.rootGo?.SetActive(active_);
        if (!active_)
        {
            return;
        }

        if (scene._loadOper is { IsDone: false } held)
        {
            // Held back: it activates in a coming frame and becomes the active scene then.
            held.AllowSceneActivation = true;
            scene._activeOnLoad = true;
        }
        else if (SceneManager.GetSceneByName(scene.name) is { IsLoaded: true } loaded)
        {
            SceneManager.SetActiveScene(loaded);
        }
    }

    public override string ToString() =>
        "ResScene(path = " + path + " name = " + name + " error = " + error + " _operST = " + _operST + " isLoaded = " + (isLoaded ? "True" : "False") + ")";

    private static void FreeWhere(Predicate<ResScene> match)
    {
        // Gathered first: freeing changes the table.
        ResScene[] chosen = [.. State.resDict.Values.Where(s => match(s))];
        foreach (ResScene scene in chosen)
        {
            scene.FreeAsset();
        }
    }

    private Context LoadAsset(object? userData_, Action<Context>? onFinish_, Action<Context>? onFailed_, Action<Context>? onProgress_, Action<Context>? onSceneLoad_, Action<Context>? onSceneFree_)
    {
        KyDbg.Log(LogName, "LoadAsset -> this =", this);
        var ctx = new Context(this, userData_, onFinish_, onFailed_, onProgress_, onSceneLoad_, onSceneFree_);
        switch (_operST)
        {
            case OperST.Null:
                _operST = OperST.Loading;
                _ctxList.Add(ctx);
                LoadFromRes();
                break;
            case OperST.Loading:
                _ctxList.Add(ctx);
                break;
            case OperST.Finish:
                _ctxList.Add(ctx);
                ctx.OnFinish();
                break;
            default:
                ctx.OnFailed(error ?? LogName + "LoadAsset -> the scene was freed, this = " + this);
                break;
        }

        return ctx;
    }

    private void LoadFromRes()
    {
        KyDbg.Log(LogName, "LoadFromRes -> this =", this);
        ResSceneState state = State;
        if (!state.isInit)
        {
            state.isInit = true;
            SceneManager.SceneLoaded += OnSceneLoad;
            SceneManager.SceneUnloaded += OnSceneFree;
        }

        if (MonoInstance.StartMonoRoutine(LoadRoutine()) is null)
        {
            KyDbg.Error(LogName, "LoadFromRes -> no frame component runs the load; it waits, this = ", this);
        }
    }

    private bool IsFreed => _operST == OperST.Dispose;

    private IEnumerator LoadRoutine()
    {
        _resContextGroup = ResObject.Load(_preloadList, false, false, false, false, null, null, null, g => OnLoadProgress(g.progress * 0.5f));
        while (!_resContextGroup.isDone && !IsFreed)
        {
            yield return null;
        }

        if (IsFreed)
        {
            yield break;
        }

        if (_resContextGroup.isError)
        {
            OnLoadFailed(LogName + "LoadFromRes -> load preload failed!");
            yield break;
        }

        // The outcome is not looked at: a scene built into the application loads by name without a bundle.
        _resContext = ResObject.Load(ResConst.GetBundleExt(path, true), false, false, true, false, null, null, null, c => OnLoadProgress(0.5f + c.progress * 0.2f));
        while (!_resContext.isDone && !IsFreed)
        {
            yield return null;
        }

        if (IsFreed)
        {
            yield break;
        }

        SceneLoadOperation? operation;
        try
        {
            State.loadDict[name] = this;
            KyDbg.Log(LogName, "LoadFromRes -> load scene, this =", this);
            operation = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
            if (operation is not null && !(operation.IsDone && operation.Error is not null))
            {
                operation.AllowSceneActivation = _autoActive;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            ForgetLoad();
            OnLoadFailed(LogName + "LoadFromRes -> " + ex.Message);
            yield break;
        }

        if (operation is null || (operation.IsDone && operation.Error is not null))
        {
            ForgetLoad();
            OnLoadFailed(LogName + "LoadFromRes -> load failed!");
            yield break;
        }

        _loadOper = operation;
        KyDbg.Log(LogName, "LoadFromRes -> load scene waiting, this =", this);
        float last = 0;
        while (operation.Progress < 0.9f)
        {
            if (operation.Progress > last)
            {
                last = operation.Progress;
                OnLoadProgress(0.7f + last / 0.9f * 0.3f);
            }

            yield return null;
            if (IsFreed)
            {
                yield break;
            }
        }

        if (operation.IsDone && operation.Error is { } buildError)
        {
            // The scene's objects could not be built: nothing was loaded.
            ForgetLoad();
            OnLoadFailed(LogName + "LoadFromRes -> " + buildError);
            yield break;
        }

        KyDbg.Log(LogName, "LoadFromRes -> load scene finish!");
        OnLoadProgress(1);
        OnLoadFinish();
    }

    private void ForgetLoad()
    {
        Dictionary<string, ResScene> loads = State.loadDict;
        if (loads.TryGetValue(name, out ResScene? entry) && ReferenceEquals(entry, this))
        {
            loads.Remove(name);
        }
    }

    private void OnLoadFinish()
    {
        KyDbg.Log(LogName, "LoadAsset -> load finish! this =", this);
        isLoaded = true;
        _operST = OperST.Finish;
        foreach (Context ctx in _ctxList.ToArray())
        {
            Deliver(ctx.OnFinish);
        }

        if (_loadedEarly is { } scene)
        {
            _loadedEarly = null;
            if (IsFreed)
            {
                // Freed by a finish callback: the unload is asked for already.
                return;
            }

            SceneLoaded(scene);
        }
    }

    private void OnLoadFailed(string text)
    {
        error = text;
        KyDbg.Error(text);
        _operST = OperST.Failed;
        Context[] waiting = [.. _ctxList];
        _ctxList.Clear();
        foreach (Context ctx in waiting)
        {
            Deliver(() => ctx.OnFailed(text));
        }

        // Only this scene: the others, and the work open in them, stay as they are.
        FreeAsset();
    }

    private void OnLoadProgress(float progress)
    {
        if (IsFreed)
        {
            return;
        }

        foreach (Context ctx in _ctxList.ToArray())
        {
            Deliver(() => ctx.OnProgress(progress));
        }
    }

    private void FreeAsset()
    {
        KyDbg.Log(LogName, "FreeAsset -> this =", this);
        _resContext?.Dispose();
        _resContext = null;
        _resContextGroup?.Dispose();
        _resContextGroup = null;
        ResSceneState state = State;
        if (state.loadDict.TryGetValue(name, out ResScene? loading) && ReferenceEquals(loading, this))
        {
            // The engine is still loading it: let it activate, and its loaded event unloads it.
            if (_loadOper is { IsDone: false } held)
            {
                held.AllowSceneActivation = true;
            }
        }
        else if (isLoaded)
        {
            state.freeDict[name] = this;
            SceneManager.UnloadSceneAsync(name);
        }

        if (_operST == OperST.Loading)
        {
            // A load freed before it completed reports nothing more.
            _ctxList.Clear();
        }

        if (state.resDict.TryGetValue(path, out ResScene? entry) && ReferenceEquals(entry, this))
        {
            state.resDict.Remove(path);
        }

        _operST = OperST.Dispose;
    }

    private static void OnSceneLoad(Scene scene_, LoadSceneMode mode_)
    {
        KyDbg.Log(LogName, "OnSceneLoad -> scene_ =", scene_.Name);
        ResSceneState state = State;
        if (!state.loadDict.Remove(scene_.Name, out ResScene? scene))
        {
            KyDbg.Log(LogName, "OnSceneLoad -> can't find scene_ =", scene_.Name);
            return;
        }

        if (scene.IsFreed)
        {
            // Freed while the engine loaded it: it goes again at once.
            if (scene.isLoaded)
            {
                state.freeDict[scene.name] = scene;
            }

            SceneManager.UnloadSceneAsync(scene_);
            return;
        }

        if (scene._operST == OperST.Loading)
        {
            // The engine activated it in the frame its build ended: the load completes first.
            scene._loadedEarly = scene_;
            return;
        }

        scene.SceneLoaded(scene_);
    }

    private void SceneLoaded(Scene scene_)
    {
        _loadOper = null;
        SceneObject[] roots = scene_.GetRootObjects();
        rootGo = roots.Length > 0 ? roots[0] : null;
        if (_activeOnLoad)
        {
            _activeOnLoad = false;
            SceneManager.SetActiveScene(scene_);
        }

        ResObject.Clean();
        foreach (Context ctx in _ctxList.ToArray())
        {
            Deliver(ctx.OnSceneLoad);
        }
    }

    private static void OnSceneFree(Scene scene_)
    {
        KyDbg.Log(LogName, "OnSceneFree -> scene_ =", scene_.Name);
        if (!State.freeDict.Remove(scene_.Name, out ResScene? scene))
        {
            KyDbg.Log(LogName, "OnSceneFree -> can't find scene_ =", scene_.Name);
            return;
        }

        scene.isLoaded = false;
        scene.rootGo = null;
        ResObject.Clean();
        Context[] listed = [.. scene._ctxList];
        scene._ctxList.Clear();
        foreach (Context ctx in listed)
        {
            Deliver(ctx.OnSceneFree);
        }
    }
}
