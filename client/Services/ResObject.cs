using System.Globalization;
using System.Text;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Support;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Services;

/// <summary>
/// One loaded resource, shared by every request for its path, with a reference count. The first request's
/// kind, format and flags bind it; later requests join it. It owns what it loaded and frees it when its
/// last holder lets go. The routes that fetch and decode it are in the other part of this class.
/// </summary>
public sealed partial class ResObject
{
    private const string LogName = "KyClient -> ResObject -> ";

    private static void Deliver(Action callback) => RequestCallback.Deliver(callback, LogName);

    private static readonly char[] _pkgSplitChars = [ResConst.FormatAt[0]];

    private OperST _operST;
    private Loader.Format _format;
    private string? _pkgResPath;
    private string? _pkgResName;
    private Context? _ctxBundle;
    private AssetBundle? _resBundle;
    private bool _isModelHasGeometry;
    private bool _isModelHasMaterial;
    private readonly List<Context> _ctxList = [];

    // The load that is running: a synchronous request that joins an asynchronous load replaces it with one
    // that runs inside its call, and the replaced one stops at its next step.
    private LoadRun? _loadRun;

    private ResObject(string path_, ResConst.Type type_, Loader.Format format_, bool isLoadAsset_, bool isLoadBytes_, bool isLoadInSync_)
    {
        ResAssetResolver.Install();
        _operST = OperST.Null;
        _format = format_;
        type = format_ switch
        {
            Loader.Format.MDL or Loader.Format.OBJ or Loader.Format.STL or Loader.Format.OFF => ResConst.Type.Model,
            Loader.Format.PNG or Loader.Format.JPG => ResConst.Type.Image,
            Loader.Format.GIF => ResConst.Type.Clips,
            _ => type_ != ResConst.Type.Unknown ? type_ : ResConst.Typeof(path_),
        };
        path = path_;
        isLoadAsset = isLoadAsset_;
        isLoadBytes = isLoadBytes_;
        isLoadInSync = isLoadInSync_;
        string[] parts = path_.Split(_pkgSplitChars);
        if (parts.Length == 2)
        {
            _pkgResPath = ResConst.GetBundleExt(parts[0], true);
            _pkgResName = parts[1];
        }
    }

    /// <summary>The state of a shared resource.</summary>
    public enum OperST
    {
        Null = 0,
        Loading = 1,
        Dispose = 2,
        Finish = 3,
        Failed = 4,
    }

    public string path { get; }

    public ResConst.Type type { get; }

    public bool isLoadInSync { get; }

    public bool isLoadAsset { get; }

    public bool isLoadBytes { get; }

    /// <summary>The requests that hold the resource.</summary>
    public int refCount { get; private set; } = 1;

    public string? error { get; private set; }

    /// <summary>The shared result: a text, bytes, a texture, clips, a model, a font, a template or a bundle.</summary>
    public object? assetLoaded { get; private set; }

    /// <summary>The raw file bytes, when the flags asked to keep them.</summary>
    public byte[]? bytesLoaded { get; private set; }

    /// <summary>Every asset of a package or font bundle.</summary>
    public EngineObject[]? assetsLoaded { get; private set; }

    public OperST operST => _operST;

    /// <summary>The open bundle at the root of this resource's package chain.</summary>
    public AssetBundle? bundle
    {
        get
        {
            ResObject root = this;
            while (root._ctxBundle?.resObject is { } next)
            {
                root = next;
            }

            return root._resBundle;
        }
    }

    /// <summary>The shared resources by the exact path text their first request gave.</summary>
    internal static Dictionary<string, ResObject> _resDict => PlatformRuntime.State.Slot<ResObjectState>().resDict;

    public static Context Load(string? path_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null) =>
        Load(path_, ResConst.Type.Unknown, Loader.Format.Unknown, isLoadInSync_, autoDispose_, isLoadAsset_, isLoadBytes_, userData_, onFinish_, onFailed_, onProgress_);

    public static Context Load(string? path_, ResConst.Type type_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null) =>
        Load(path_, type_, Loader.Format.Unknown, isLoadInSync_, autoDispose_, isLoadAsset_, isLoadBytes_, userData_, onFinish_, onFailed_, onProgress_);

    public static Context Load(string? path_, Loader.Format format_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null) =>
        Load(path_, ResConst.Type.Unknown, format_, isLoadInSync_, autoDispose_, isLoadAsset_, isLoadBytes_, userData_, onFinish_, onFailed_, onProgress_);

    /// <summary>
    /// A request for the shared resource of <paramref name="path_"/>: joins the one in the table or makes and
    /// enters it. With <paramref name="isLoadInSync_"/> the request is done when this returns, also when it
    /// joined a load that another request started asynchronously.
    /// </summary>
    public static Context Load(string? path_, ResConst.Type type_, Loader.Format format_, bool isLoadInSync_, bool autoDispose_, bool isLoadAsset_, bool isLoadBytes_, object? userData_, Action<Context>? onFinish_, Action<Context>? onFailed_, Action<Context>? onProgress_)
    {
        string key = path_ ?? string.Empty;
        Dictionary<string, ResObject> table = _resDict;
        // A request for the asset does not join a resource that only fetches the file (a preload): it
        // gets a resource of its own, which takes the entry; the fetch-only one lives on for its holders.
        if (!table.TryGetValue(key, out ResObject? resource) || (isLoadAsset_ && !resource.isLoadAsset))
        {
            resource = new ResObject(key, type_, format_, isLoadAsset_, isLoadBytes_, isLoadInSync_);
            table[key] = resource;
        }

        return resource.LoadAsset(isLoadInSync_, autoDispose_, userData_, onFinish_, onFailed_, onProgress_);
    }

    /// <summary>A request for a resource of its own, neither looked up in nor entered into the table.</summary>
    public static Context Create(string? path_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null) =>
        CreateImp(path_, ResConst.Type.Unknown, Loader.Format.Unknown, isLoadInSync_, autoDispose_, isLoadAsset_, isLoadBytes_, userData_, onFinish_, onFailed_, onProgress_);

    public static Context Create(string? path_, ResConst.Type type_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null) =>
        CreateImp(path_, type_, Loader.Format.Unknown, isLoadInSync_, autoDispose_, isLoadAsset_, isLoadBytes_, userData_, onFinish_, onFailed_, onProgress_);

    public static Context Create(string? path_, Loader.Format format_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null) =>
        CreateImp(path_, ResConst.Type.Unknown, format_, isLoadInSync_, autoDispose_, isLoadAsset_, isLoadBytes_, userData_, onFinish_, onFailed_, onProgress_);

    /// <summary>A group request, one shared member per path; each member's user data is its path text.</summary>
    public static ContextGroup Load(List<string>? pathList_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<ContextGroup>? onFinish_ = null, Action<ContextGroup>? onFailed_ = null, Action<ContextGroup>? onProgress_ = null) =>
        Load((pathList_ ?? []).ConvertAll(p => new PairVal<string, object>(p, p)), isLoadInSync_, autoDispose_, isLoadAsset_, isLoadBytes_, userData_, onFinish_, onFailed_, onProgress_);

    /// <summary>
    /// A group request, one shared member per (path, key) pair, the key as the member's user data. Requesting
    /// stops at the first member known to have failed; an empty list completes inside the call.
    /// </summary>
    public static ContextGroup Load(List<PairVal<string, object>>? pathList_, bool isLoadInSync_, bool autoDispose_ = false, bool isLoadAsset_ = true, bool isLoadBytes_ = false, object? userData_ = null, Action<ContextGroup>? onFinish_ = null, Action<ContextGroup>? onFailed_ = null, Action<ContextGroup>? onProgress_ = null)
    {
        List<PairVal<string, object>> pairs = pathList_ ?? [];
        var group = new ContextGroup(pairs.Count, autoDispose_, userData_, onFinish_, onFailed_, onProgress_);
        foreach (PairVal<string, object> pair in pairs)
        {
            if (group.isError || group.isDisposed)
            {
                break;
            }

            Context member = Load(pair.k, isLoadInSync_, false, isLoadAsset_, isLoadBytes_, pair.v, _ => group.OnFinish(), _ => group.OnFailed(), _ => group.OnProgress());
            group.Add(member);
            if (member.isDone)
            {
                group.OnProgress();
                if (member.isError)
                {
                    group.OnFailed();
                }
                else
                {
                    group.OnFinish();
                }
            }
        }

        return group;
    }

    /// <summary>Lets go of what nothing references any more: a full collection that waits for finalisers.</summary>
    public static void Clean() => Loader.Clean();

    /// <summary>"+", " ", "#", "&amp;" and "=" escaped, in that order.</summary>
    public static string Url(string? url_) => (url_ ?? string.Empty)
        .Replace("+", "%2B", StringComparison.Ordinal)
        .Replace(" ", "%20", StringComparison.Ordinal)
        .Replace("#", "%23", StringComparison.Ordinal)
        .Replace("&", "%26", StringComparison.Ordinal)
        .Replace("=", "%3D", StringComparison.Ordinal);

    /// <summary>The text in the GB2312 code page, each byte written as "%" and two upper-case hex digits.</summary>
    public static string UTF8ToGB2312(string? str_)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        byte[] bytes = Encoding.Convert(Encoding.UTF8, Encoding.GetEncoding(936), Encoding.UTF8.GetBytes(str_ ?? string.Empty));
        var text = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>Writes a text resource as UTF-8, any other the kept bytes; nothing when there is nothing to write.</summary>
    public void Save(string path_)
    {
        if (type == ResConst.Type.Text)
        {
            if (assetLoaded is string text)
            {
                KyIO.CreateFile(path_, text);
            }
        }
        else if (bytesLoaded is not null)
        {
            KyIO.CreateFile(path_, bytesLoaded, 0, -1);
        }
    }

    /// <summary>Drops one reference; the last frees the asset (unless it is still loading) and leaves the table.</summary>
    public void Dispose()
    {
        if (refCount <= 0)
        {
            return;
        }

        refCount--;
        if (refCount > 0)
        {
            return;
        }

        if (_operST != OperST.Loading)
        {
            FreeAsset();
        }

        // Only this very resource: a private one, or one already replaced, must not drop the live entry.
        Dictionary<string, ResObject> table = _resDict;
        if (table.TryGetValue(path, out ResObject? entry) && ReferenceEquals(entry, this))
        {
            table.Remove(path);
        }

        _operST = OperST.Dispose;
    }

    public override string ToString() =>
        "ResObject(path = " + LogText.Redact(path) + " type = " + type + " _operST = " + _operST + ")";

    private static Context CreateImp(string? path_, ResConst.Type type_, Loader.Format format_, bool isLoadInSync_, bool autoDispose_, bool isLoadAsset_, bool isLoadBytes_, object? userData_, Action<Context>? onFinish_, Action<Context>? onFailed_, Action<Context>? onProgress_) =>
        new ResObject(path_ ?? string.Empty, type_, format_, isLoadAsset_, isLoadBytes_, isLoadInSync_)
            .LoadAsset(isLoadInSync_, autoDispose_, userData_, onFinish_, onFailed_, onProgress_);

    private Context LoadAsset(bool isSync, bool autoDispose_, object? userData_, Action<Context>? onFinish_, Action<Context>? onFailed_, Action<Context>? onProgress_)
    {
        KyDbg.Log(LogName, "LoadAsset -> this =", this);
        var ctx = new Context(this, autoDispose_, userData_, onFinish_, onFailed_, onProgress_);
        switch (_operST)
        {
            case OperST.Null:
                _operST = OperST.Loading;
                _ctxList.Add(ctx);
                StartLoad(isLoadInSync);
                break;
            case OperST.Loading:
                refCount++;
                _ctxList.Add(ctx);
                if (isSync && _loadRun is { sync: false })
                {
                    StartLoad(sync: true);
                }

                break;
            case OperST.Finish:
                refCount++;
                ctx.OnFinish();
                break;
            case OperST.Failed:
                refCount++;
                ctx.OnFailed(error);
                break;
            default:
                // A released resource is out of the table; only a caller holding it could get here.
                ctx.OnFailed(LogName + "LoadAsset -> the resource was released, this = " + this);
                break;
        }

        return ctx;
    }

    private void StartLoad(bool sync)
    {
        var run = new LoadRun(sync);
        _loadRun = run;
        if (path.Length == 0)
        {
            OnLoadFailed(run, LogName + "LoadAsset -> path is empty");
        }
        else if (_pkgResPath is not null)
        {
            LoadFromPackage(run);
        }
        else
        {
            LoadFromFile(run);
        }
    }

    private bool IsCurrent(LoadRun run) => ReferenceEquals(run, _loadRun);

    /// <summary>The route completed: every waiting request that still holds the resource completes, in order.</summary>
    private void OnLoadFinish(LoadRun run)
    {
        if (!EndRun(run))
        {
            return;
        }

        KyDbg.Log(LogName, "LoadAsset -> load finish! this =", this);
        _operST = OperST.Finish;
        foreach (Context ctx in TakeWaiting())
        {
            if (ctx.resObject is not null)
            {
                Deliver(ctx.OnFinish);
            }
        }
    }

    /// <summary>The route failed: every waiting request, also one released meanwhile, fails with the text.</summary>
    private void OnLoadFailed(LoadRun run, string? text)
    {
        if (!EndRun(run))
        {
            return;
        }

        if (text is not null)
        {
            error = text;
            KyDbg.Error(text);
        }

        _operST = OperST.Failed;
        foreach (Context ctx in TakeWaiting())
        {
            Deliver(() => ctx.OnFailed(text));
        }
    }

    /// <summary>Ends the running load; false when there is no one to tell: a replaced run, or a resource released meanwhile (whose asset goes now).</summary>
    private bool EndRun(LoadRun run)
    {
        if (!IsCurrent(run))
        {
            return false;
        }

        _loadRun = null;
        if (_operST == OperST.Dispose)
        {
            FreeAsset();
            return false;
        }

        return true;
    }

    private void OnLoadProgress(LoadRun run, float progress)
    {
        if (!IsCurrent(run) || _operST == OperST.Dispose)
        {
            return;
        }

        foreach (Context ctx in _ctxList.ToArray())
        {
            Deliver(() => ctx.OnProgress(progress));
        }
    }

    private Context[] TakeWaiting()
    {
        Context[] waiting = [.. _ctxList];
        _ctxList.Clear();
        return waiting;
    }

    private void FreeAsset()
    {
        _resBundle?.Unload(true);
        _resBundle = null;
        _ctxBundle?.Dispose();
        _ctxBundle = null;
        switch (type)
        {
            case ResConst.Type.Image:
                EngineObject.DestroyImmediate(assetLoaded as Texture2D);
                break;
            case ResConst.Type.Clips:
                (assetLoaded as KyClips)?.Clear();
                break;
            case ResConst.Type.Model when assetLoaded is KyModel model:
                if (_isModelHasGeometry)
                {
                    model.geometry?.Clear();
                }

                if (_isModelHasMaterial)
                {
                    model.material?.Clear();
                }

                foreach (KyImage image in model.imageList ?? [])
                {
                    image.Clear();
                }

                break;
            case ResConst.Type.Prefab:
                EngineObject.DestroyImmediate(assetLoaded as SceneObject);
                break;
        }

        assetLoaded = null;
        bytesLoaded = null;
        assetsLoaded = null;
    }

    /// <summary>One run of a route; a replaced run reports nothing and lets go of what it holds.</summary>
    private sealed class LoadRun(bool sync)
    {
        public readonly bool sync = sync;
    }
}
