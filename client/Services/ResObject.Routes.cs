/*
 * Loads the resource by a file route or a package route, each run as a routine of the frame
 * component. The file route reads all the bytes first, then decodes them by kind or opens them as
 * a bundle; the package route loads its bundle as a shared resource and takes the asset from that.
 * Both meet in BundleRoute, where the owning flag tells whether the route itself must keep or
 * unload the bundle. Results go into fields such as assetLoaded before the finish call, because a
 * request's Context reads them from there. After a wait, a run that is no longer current stops
 * without reporting.
 */
using System.Collections;
using System.Text;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Loading;
using Ky.Engine.Support;
using Platform.Bundles;
using Platform.Networking;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Client.Services;

public sealed partial class ResObject
{
    /// <summary>
    /// The text a request gets in place of the real cause while the editor fallback is on.
    /// </summary>
    private const string EditorError = "KyClient -> ResObject -> LoadFromEditor -> error!";

    // How long a synchronous read blocks before it looks at its idle time-out again.
    private static readonly TimeSpan s_syncPollSlice = TimeSpan.FromMilliseconds(10);

    /// <summary>Whether the file route reads the file as an asset bundle.</summary>
    public bool IsBundleFile(string? path_) =>
        ResConst.IsBundle(path_) || type is ResConst.Type.Font or ResConst.Type.Prefab or ResConst.Type.Package or ResConst.Type.ABundle;

    /// <summary>The editor fallback: this build has no editor, so it fails at once.</summary>
    public static void LoadFromEditor(Action? onFinish_, Action<string>? onFailed_) => onFailed_?.Invoke(EditorError);

    /// <summary>The file route: reads the file or URL, then decodes it by kind; its failures go through the editor fallback while that is on.</summary>
    private void LoadFromFile(LoadRun run)
    {
        KyDbg.Log(LogName, "LoadFromFile -> this =", this);
        Start(FileRoute(run));
    }

    /// <summary>The package route: the bundle before "@" loads as a shared resource of its own, then the asset after it comes out of it.</summary>
    private void LoadFromPackage(LoadRun run)
    {
        // The bundle is requested with this run's sync flag, and its progress is passed on as the
        // progress of this resource.
        Load(_pkgResPath, ResConst.Type.ABundle, run.sync, false, isLoadAsset, isLoadBytes, null,
            ctx => OnPackageBundle(run, ctx),
            ctx => OnPackageBundleFailed(run, ctx),
            ctx => OnLoadProgress(run, ctx.progress));
    }

    /// <summary>
    /// When nothing runs the routine this only logs; neither finish nor failure is reported from
    /// here.
    /// </summary>
    private void Start(IEnumerator route)
    {
        if (MonoInstance.StartMonoRoutine(route) is null)
        {
            KyDbg.Error(LogName, "Load -> no frame component runs the load; it waits, this = ", this);
        }
    }

    private void OnPackageBundle(LoadRun run, Context ctx)
    {
        // Nobody else will release this late bundle request, so its reference is dropped here.
        if (!IsCurrent(run))
        {
            ctx.Dispose();
            return;
        }

        // Holding the request holds its reference on the shared bundle, which keeps that bundle
        // alive beyond this method.
        _ctxBundle = ctx;
        // A bundle that is missing or already unloaded ends the run with the editor text, whatever
        // isLoadFromEditor says.
        if (ctx.resObject?.bundle is not { IsUnloaded: false } root)
        {
            LoadFromEditor(null, text => OnLoadFailed(run, text));
            return;
        }

        // The name as given first: without its extension it can stand for several assets (a template
        // and its mesh); then the name without the extension, as addresses of the app are written.
        string name = _pkgResName!.Replace('\\', '/');
        // FindAssetName may answer with a name other than the one asked for, so its result counts
        // only when it equals the normalized query. The last Replace is needed because Path.Join
        // inserts a backslash on Windows, while asset names use '/'.
        string assetName = root.FindAssetName(name) is { } exact && exact == BundleNames.NormalizeQuery(name)
            ? exact
            : Path.Join(KyIO.GetDirName(name), KyIO.GetFileMainName(name)).Replace('\\', '/');
        KyDbg.Log(LogName, "LoadFromBundle -> this =", this);
        // Not owning: the bundle belongs to the shared resource behind _ctxBundle and other
        // requests may use it, so BundleRoute must not unload it.
        Start(BundleRoute(run, root, assetName, false, () => OnLoadFinish(run), text => OnLoadFailed(run, text)));
    }

    /// <summary>
    /// With the fallback on, the request hears only the editor text; the bundle's own error is not
    /// repeated here.
    /// </summary>
    private void OnPackageBundleFailed(LoadRun run, Context ctx)
    {
        if (ResConst.isLoadFromEditor)
        {
            LoadFromEditor(null, text => OnLoadFailed(run, text));
        }
        else
        {
            OnLoadFailed(run, LogName + "LoadFromPackage -> the bundle failed(error = " + ctx.error + "), this = " + this);
        }
    }

    /// <summary>The failure routing of the file route: warned and replaced by the editor text while the fallback is on.</summary>
    private void OnFileFailed(LoadRun run, string text)
    {
        if (!IsCurrent(run))
        {
            return;
        }

        if (ResConst.isLoadFromEditor)
        {
            // The real cause is logged here because the requests will get only the editor text.
            KyDbg.Warning(text);
            LoadFromEditor(null, editor => OnLoadFailed(run, editor));
        }
        else
        {
            OnLoadFailed(run, text);
        }
    }

    private IEnumerator FileRoute(LoadRun run)
    {
        string? formatPath = ResConst.GetFormatPath(path, true, true);
        Uri? uri = null;
        if (formatPath is null || !Uri.TryCreate(formatPath, UriKind.Absolute, out uri))
        {
            OnFileFailed(run, LogName + "LoadFromFile -> load file failed(error = the path resolves to nothing), formatPath = " + LogText.Redact(formatPath) + ", this = " + this);
            yield break;
        }

        // Built once, since the later failures of this read all end with the same description.
        string where = ", uri.AbsoluteUri = " + LogText.Redact(uri.AbsoluteUri) + ", formatPath = " + LogText.Redact(formatPath)
            + ", IsFullPath = " + (KyIO.IsFullPath(path) ? "True" : "False") + ", this = " + this;
        byte[]? bytes;
        if (KyIO.IsIDBFSPath(formatPath))
        {
            // Null stands for an unreadable file as well as an empty one, so the failure text
            // cannot name the cause.
            bytes = ReadWhole(uri.LocalPath);
            if (bytes is null)
            {
                OnFileFailed(run, LogName + "LoadFromFile -> load file failed(error = null" + where);
                yield break;
            }
        }
        else
        {
            // The using closes the request on each way out of this block, also when the run is
            // given up half-way.
            using var request = WebTransfer.Get(uri);
            float since = KyTime.realtimeSinceStartup;
            float last = 0;
            long received = 0;
            // A synchronous load blocks in this loop instead of yielding, except on webgl, where
            // it waits frame by frame like any other.
            bool inline = run.sync && KyLib.platform != "webgl";
            while (true)
            {
                if (!IsCurrent(run))
                {
                    yield break;
                }

                if (request.IsDone)
                {
                    if (request.Error is { } error)
                    {
                        OnFileFailed(run, LogName + "LoadFromFile -> load file failed(error = " + LogText.Redact(error) + ")" + where);
                        yield break;
                    }

                    // Reports the full value once when the transfer never got there by itself, for
                    // instance when its length was unknown.
                    if (last < 1)
                    {
                        OnLoadProgress(run, 1);
                    }

                    bytes = request.ReadReceived(0);
                    break;
                }

                float now = KyTime.realtimeSinceStartup;
                // The time-out limits silence, not the whole load: with 8 seconds and new bytes at
                // second 7, it expires at second 15. Zero or less switches it off.
                if (ResConst.timeOut > 0 && now - since >= ResConst.timeOut)
                {
                    OnFileFailed(run, LogName + "LoadFromFile -> load file failed(timeout)" + where);
                    yield break;
                }

                // Any new bytes count as activity, also when the length (and so the fraction) is unknown.
                float progress = request.Progress;
                long got = request.BytesReceived;
                if (progress > last || got > received)
                {
                    since = now;
                    received = got;
                    if (progress > last)
                    {
                        last = progress;
                        OnLoadProgress(run, progress);
                    }
                }

                if (inline)
                {
                    request.Wait(s_syncPollSlice);
                }
                else
                {
                    yield return null;
                }
            }
        }

        // Progress callbacks may have ended the run since the last check, so it is checked again
        // before the fields of the resource are written.
        if (!IsCurrent(run))
        {
            yield break;
        }

        if (isLoadBytes)
        {
            bytesLoaded = bytes;
        }

        // A request for the bytes alone ends here; nothing is decoded and assetLoaded stays as it
        // was.
        if (!isLoadAsset)
        {
            OnLoadFinish(run);
            yield break;
        }

        // IsBundleFile goes by the kind as well as the path, so fonts, prefabs, packages and
        // bundles never reach Decode.
        IEnumerator decode = IsBundleFile(path) ? OpenBundle(run, bytes, formatPath) : Decode(run, bytes);
        // The inner routine is stepped by hand, so a synchronous load can run to its end in the
        // same call; yielding the routine itself would give control back first.
        while (decode.MoveNext())
        {
            yield return decode.Current;
        }
    }

    private IEnumerator OpenBundle(LoadRun run, byte[] bytes, string formatPath)
    {
        AssetBundle? opened = null;
        string? openError = null;
        if (run.sync)
        {
            try
            {
                opened = AssetBundle.Open(bytes, null, formatPath);
            }
            catch (BundleException ex)
            {
                openError = ex.Message;
            }
        }
        else
        {
            AssetBundleCreateRequest request = AssetBundle.OpenAsync(bytes, null, formatPath);
            yield return request;
            // The bundle opened while the run went stale, and no field refers to it yet, so it
            // must be unloaded here.
            if (!IsCurrent(run))
            {
                request.Bundle?.Unload(false);
                yield break;
            }

            opened = request.Bundle;
            openError = request.Error;
        }

        // Only a warning, because the run goes on: after a failed synchronous open the bundle is
        // null, and BundleRoute turns that into the failure. The reason itself appears only in
        // this log line.
        if (openError is not null)
        {
            KyDbg.Warning(LogName, "LoadFromBundle -> ", openError);
        }

        KyDbg.Log(LogName, "LoadFromBundle -> this =", this);
        // Owning: this route opened the bundle itself. Its failures go through OnFileFailed and so
        // through the editor fallback, unlike those of the package route.
        IEnumerator route = BundleRoute(run, opened, path, true, () => OnLoadFinish(run), text => OnFileFailed(run, text));
        while (route.MoveNext())
        {
            yield return route.Current;
        }
    }

    /// <summary>The bytes of a file that is not a bundle, turned into the asset of the resource's kind.</summary>
    private IEnumerator Decode(LoadRun run, byte[] bytes)
    {
        switch (type)
        {
            case ResConst.Type.Text:
                assetLoaded = DecodeText(bytes);
                break;
            case ResConst.Type.Byte:
                // The same array, not a copy: when the bytes are kept too, bytesLoaded and
                // assetLoaded are one object, and a change to one shows in the other.
                assetLoaded = bytes;
                break;
            case ResConst.Type.Image:
                try
                {
                    assetLoaded = Texture2D.Decode(bytes);
                }
                catch (InvalidDataException ex)
                {
                    OnFileFailed(run, LogName + "LoadFromFile -> image decode failed(error = " + ex.Message + "), this = " + this);
                    yield break;
                }

                break;
            case ResConst.Type.Clips:
            case ResConst.Type.Model:
                // A format that was set explicitly wins; otherwise the path decides.
                Loader? loader = _format != Loader.Format.Unknown ? Loader.GetLoader(_format) : Loader.GetLoader(path);
                // The casts give null when the loader found is of the other sort, so a clip file
                // requested as a model ends in the failure below.
                AsyncOper? operation = type == ResConst.Type.Model
                    ? (loader as ModelLoader)?.Load(new MemoryStream(bytes, writable: false), null, run.sync)
                    : (loader as ClipsLoader)?.Load(new MemoryStream(bytes, writable: false), null, run.sync);
                if (operation is null)
                {
                    OnFileFailed(run, LogName + "LoadFromFile -> no " + (type == ResConst.Type.Model ? "model" : "clip") + " loader reads this file, this = " + this);
                    yield break;
                }

                // An operation that has already completed, as a synchronous one may have, is not
                // yielded, which saves the wait.
                if (!operation.isDone)
                {
                    yield return operation;
                }

                if (!IsCurrent(run))
                {
                    yield break;
                }

                if (operation.isError)
                {
                    OnFileFailed(run, operation.error ?? LogName + "LoadFromFile -> the loader failed, this = " + this);
                    yield break;
                }

                if (operation is ModelLoader.Context model)
                {
                    assetLoaded = model.model;
                    _isModelHasGeometry = model.model?.geometry is not null;
                    _isModelHasMaterial = model.model?.material is not null;
                }
                else
                {
                    // Only the two loaders above can have made the operation, so what is not a
                    // model context is a clips context.
                    assetLoaded = ((ClipsLoader.Context)operation).clips;
                }

                break;
        }

        OnLoadFinish(run);
    }

    /// <summary>
    /// The bundle route: the bundle itself, all its assets, or one chosen asset, taken as the resource's
    /// kind. An owned bundle is kept (bundle, package and font kinds) or unloaded once its asset is out.
    /// </summary>
    private IEnumerator BundleRoute(LoadRun run, AssetBundle? source, string? assetName, bool owning, Action onFinish, Action<string> onFailed)
    {
        if (source is null)
        {
            onFailed(LogName + "LoadFromBundle -> assetBundle_ is null, this = " + this);
            yield break;
        }

        // The bundle itself is the result, so no asset is read. _resBundle is set only for an
        // owned bundle, which keeps a shared one out of this resource's ownership.
        if (type == ResConst.Type.ABundle)
        {
            if (owning)
            {
                _resBundle = source;
            }

            assetLoaded = source;
            onFinish();
            yield break;
        }

        // A font loads all assets but still needs a chosen name, to pick the font among them at
        // the end. A package needs none and is the one kind that may go on without it.
        bool all = type is ResConst.Type.Package or ResConst.Type.Font;
        string? chosen = type == ResConst.Type.Package ? null : ChooseAsset(source, assetName);
        if (chosen is null && type != ResConst.Type.Package)
        {
            // The failure exits after this point follow the same rule: an owned bundle is unloaded
            // first, a shared one is left alone.
            if (owning)
            {
                source.Unload(false);
            }

            onFailed(LogName + "LoadFromBundle -> assetName is null, this = " + this);
            yield break;
        }

        EngineObject[] loaded = [];
        string? loadError = null;
        if (run.sync)
        {
            try
            {
                loaded = all ? source.LoadAllAssets() : [source.LoadAsset(chosen!)];
            }
            catch (BundleException ex)
            {
                loadError = ex.Message;
            }
        }
        else
        {
            AssetBundleRequest request = all ? source.LoadAllAssetsAsync() : source.LoadAssetAsync(chosen!);
            yield return request;
            // A stale run reports nothing, but a bundle it owns still has to be unloaded.
            if (!IsCurrent(run))
            {
                if (owning)
                {
                    source.Unload(false);
                }

                yield break;
            }

            loadError = request.Error;
            loaded = request.AllAssets;
        }

        if (loadError is not null)
        {
            if (owning)
            {
                source.Unload(false);
            }

            onFailed(LogName + "LoadFromBundle -> " + loadError + ", this = " + this);
            yield break;
        }

        // Package and font kinds keep the whole array, and an owned bundle with it, beyond the end
        // of this route.
        if (all)
        {
            assetsLoaded = loaded;
            if (owning)
            {
                _resBundle = source;
            }
        }
        else if (owning)
        {
            source.Unload(true);
        }

        EngineObject? asset = loaded.Length > 0 ? loaded[0] : null;
        // An asset of an unexpected type gives null and the run still finishes. A package has no
        // case here: its result is assetsLoaded.
        switch (type)
        {
            case ResConst.Type.Text:
                assetLoaded = (asset as TextAsset)?.Text;
                break;
            case ResConst.Type.Byte:
                assetLoaded = asset switch
                {
                    TextAsset text => text.Bytes,
                    RawAsset raw => raw.Bytes,
                    _ => null,
                };
                break;
            case ResConst.Type.Font:
                string fontName = KyIO.GetFileMainName(chosen!);
                // Compared with case, against the file name of the chosen asset without folder and
                // extension; no match gives null.
                assetLoaded = Array.Find(loaded, a => string.Equals(a.Name, fontName, StringComparison.Ordinal));
                break;
            case ResConst.Type.Image:
                // The exact type is asked for, as in Context.toTexture, so a derived type does not
                // count as an image.
                assetLoaded = asset?.GetType() == typeof(Texture2D) ? asset : null;
                break;
            case ResConst.Type.Prefab:
                assetLoaded = asset?.GetType() == typeof(SceneObject) ? asset : null;
                break;
        }

        onFinish();
    }

    /// <summary>
    /// The asset a name stands for: the only asset of a one-asset bundle; else the exact name, the name
    /// without its extension, or the one name that ends the other at a '/' (a full path, a folder left out).
    /// Null when none or several match.
    /// </summary>
    internal static string? ChooseAsset(AssetBundle source, string? assetName)
    {
        string[] names = source.GetAllAssetNames();
        if (names.Length == 0)
        {
            return null;
        }

        // A bundle with one asset answers with it whatever name was asked for; an empty name takes
        // the first of several.
        if (string.IsNullOrEmpty(assetName) || names.Length == 1)
        {
            return names[0];
        }

        string query = BundleNames.NormalizeQuery(ResConst.GetBundleExt(assetName.Replace('\\', '/'), false));
        if (source.FindAssetName(query) is { } found)
        {
            return found;
        }

        // Either side may be the longer one: the query "assets/ui/main" finds "ui/main.prefab",
        // and the query "main" finds "assets/ui/main.prefab".
        string[] matches = Array.FindAll(names, n => EndsAtSegment(query, n) || EndsAtSegment(query, BundleNames.WithoutExtension(n))
            || EndsAtSegment(n, query) || EndsAtSegment(BundleNames.WithoutExtension(n), query));
        // Two hits, such as main.prefab and main.mat for "main", are not decided by order; the
        // result is null and the load fails.
        return matches.Length == 1 ? matches[0] : null;
    }

    /// <summary>
    /// The text must be longer than the end and have '/' just before it: "ui/main" ends at "main",
    /// but "ui/domain" does not. Equal texts do not match either; FindAssetName has been asked for
    /// those before.
    /// </summary>
    private static bool EndsAtSegment(string text, string end) =>
        text.Length > end.Length && text.EndsWith(end, StringComparison.Ordinal) && text[text.Length - end.Length - 1] == '/';

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        // Drops a leading UTF-8 byte order mark, which GetString would otherwise keep as an
        // invisible first character: EF BB BF 41 gives "A".
        return Encoding.UTF8.GetString(span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? span[3..] : span);
    }

    private static byte[]? ReadWhole(string file)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            // An empty file counts as a failed read, so the caller has a single null case to
            // handle.
            return bytes.Length > 0 ? bytes : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
