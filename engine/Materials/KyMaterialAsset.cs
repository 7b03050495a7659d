using System.Collections;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Networking;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Materials;

/// <summary>
/// The material library: an encrypted bundle whose asset 0 is the configuration text and asset 1 the
/// holder object, with one child per entry (named by its uuid) whose sprite renderer carries the entry's
/// icon and render material, and whose first child, if any, is the entry's lighting rig. It is loaded
/// once at start by <see cref="Init"/> and then looked up by uuid; the component itself is only an
/// inspector view of one entry.
/// </summary>
public sealed partial class KyMaterialAsset : MonoObject
{
    /// <summary>The name of the configuration's copy in the cache folder.</summary>
    public const string ConfigFileName = "material_library_config.json";

    /// <summary>The holder object of the loaded library; the library owns it.</summary>
    internal static SceneObject? _materialGo
    {
        get => S.MaterialGo;
        set => S.MaterialGo = value;
    }

    /// <summary>One entry, for the inspector; no run-time code reads it.</summary>
    public KyMaterialAssetInfo? info;

    /// <summary>The parsed library; null until a load has succeeded.</summary>
    public static AssetObject? assetObject
    {
        get => S.Library;
        set => S.Library = value;
    }

    private static LibraryState S => PlatformRuntime.State.Slot<LibraryState>();

    /// <summary>
    /// Starts loading the library on the frame component and returns at once. "{device}" in
    /// <paramref name="path_"/> becomes the platform name; a relative path is lower-cased under the package
    /// folder. <paramref name="key_"/> is the bundle's 16-character key. With a <paramref name="cachePath_"/>,
    /// the icons and the configuration are written there for the host. A successful load reports progress up
    /// to 1 and then calls <paramref name="onFinish_"/>; any failure (no file, a wrong key, a damaged or
    /// incomplete library) logs an error and calls <paramref name="onFailed_"/> instead, once, leaving the
    /// library as it was. Without a live frame component nothing starts and no callback runs.
    /// </summary>
    public static void Init(string? path_, string? key_, string? cachePath_, Action? onFinish_, Action? onFailed_, Action<float>? onProgress_)
    {
        if (MonoInstance.StartMonoRoutine(Load(path_, key_, cachePath_, onFinish_, onFailed_, onProgress_)) is null)
        {
            Log.Warning("KyEngine -> KyMaterialAsset -> Init -> no frame component is running, so the material library is not loaded");
        }
    }

    /// <summary>The first entry with that uuid; null while no library is loaded or when it has none.</summary>
    public static KyMaterialAssetInfo? Get(string? uuid_)
    {
        AssetObject? library = assetObject;
        if (library is null)
        {
            return null;
        }

        foreach (KyMaterialAssetInfo entry in library.infoList)
        {
            if (string.Equals(entry.uuid, uuid_, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>
    /// The path a load reads: "{device}" replaced, and a relative path taken as the lower-cased name
    /// under the package folder (whose own name keeps its case).
    /// </summary>
    internal static string ResolvePath(string path)
    {
        string resolved = path.Replace("{device}", KyLib.platform, StringComparison.Ordinal);
        return KyIO.IsFullPath(resolved) ? resolved : Path.Combine(KyIO.streamsPath, resolved.ToLowerInvariant());
    }

    /// <summary>Where a cached file of <paramref name="relativePath"/> goes; null when the path would leave the cache folder.</summary>
    internal static string? CacheFile(string cacheFolder, string relativePath)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(cacheFolder));
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private static IEnumerator Load(string? path, string? key, string? cachePath, Action? onFinish, Action? onFailed, Action<float>? onProgress)
    {
        string resolved = ResolvePath(path ?? string.Empty);
        Log.Info("KyEngine -> KyMaterialAsset -> Init -> path = " + resolved);
        Uri? uri = ToUri(resolved);
        if (uri is null)
        {
            Log.Error("KyEngine -> KyMaterialAsset -> Init -> load material failed, error = the path is neither a file path nor a URL, uri = " + resolved);
            Call(onFailed, "onFailed");
            yield break;
        }

        byte[] bytes;
        using (var request = WebTransfer.Get(uri))
        {
            float last = 0f;
            while (!request.IsDone)
            {
                yield return null;
                if (KyLib.platform == "webgl")
                {
                    yield return null;
                }

                float progress = request.Progress;
                if (progress > last)
                {
                    last = progress;
                    Call(onProgress, progress);
                }
            }

            if (request.Error is { } error)
            {
                Log.Error("KyEngine -> KyMaterialAsset -> Init -> load material failed, error = " + error + ", uri = " + uri.AbsoluteUri);
                Call(onFailed, "onFailed");
                yield break;
            }

            bytes = request.ReadReceived(0);
        }

        Call(onProgress, 1f);
        if (Open(bytes, key, uri, out string configText) is { } fault)
        {
            Log.Error("KyEngine -> KyMaterialAsset -> Init -> open material failed, error = " + fault + ", uri = " + uri.AbsoluteUri);
            Call(onFailed, "onFailed");
            yield break;
        }

        if (!string.IsNullOrEmpty(cachePath))
        {
            WriteCache(assetObject!, configText, cachePath);
        }

        Call(onFinish, "onFinish");
    }

    private static Uri? ToUri(string path)
    {
        if (KyIO.IsHttpPath(path))
        {
            return Uri.TryCreate(path, UriKind.Absolute, out Uri? web) ? web : null;
        }

        try
        {
            return path.Length == 0 ? null : new Uri(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is ArgumentException or UriFormatException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens the bundle, loads its assets, reads the configuration and binds every entry to the holder;
    /// only when all of that succeeds does the new library replace the old one. Returns the fault, or null.
    /// </summary>
    private static string? Open(byte[] bytes, string? key, Uri uri, out string configText)
    {
        configText = string.Empty;
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.Open(bytes, string.IsNullOrEmpty(key) ? null : key, uri.AbsoluteUri);
        }
        catch (BundleException ex)
        {
            return ex.Message;
        }

        bool keep = false;
        try
        {
            EngineObject[] assets = bundle.LoadAllAssets();
            if (assets.Length < 2)
            {
                return $"the bundle has {assets.Length} asset(s); a material library has its configuration and its holder object";
            }

            if (assets[0] is not TextAsset config)
            {
                return $"asset 0 is a {assets[0].GetType().Name}, not the configuration text";
            }

            if (assets[1] is not SceneObject holder)
            {
                return $"asset 1 is a {assets[1].GetType().Name}, not the holder object";
            }

            var library = AssetObject.ToObject(config.Text);
            if (Bind(library, holder) is { } fault)
            {
                return fault;
            }

            if (_materialGo.IsAlive())
            {
                EngineObject.DestroyImmediate(_materialGo);
            }

            _materialGo = holder;
            assetObject = library;
            configText = config.Text;
            keep = true;
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the library's fault, the caller hears of it through onFailed.
            return ex.Message;
        }
        finally
        {
            bundle.Unload(keepLoadedAssets: keep);
        }
    }

    private static string? Bind(AssetObject library, SceneObject holder)
    {
        foreach (KyMaterialAssetInfo entry in library.infoList)
        {
            Transform? child = ChildNamed(holder.Transform, entry.uuid);
            if (child is null)
            {
                return $"the holder has no object for the material '{entry.uuid}'";
            }

            SpriteRenderer? sprite = child.GetComponent<SpriteRenderer>();
            if (sprite?.SharedMaterial is not { } material)
            {
                return $"the holder's object '{entry.uuid}' has no sprite renderer with a material";
            }

            entry.icon = sprite.Sprite;
            entry.material = material;
            entry.lighting = child.ChildCount > 0 ? child.GetChild(0).SceneObject : null;
        }

        return null;
    }

    private static Transform? ChildNamed(Transform parent, string? name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    // The host reads these files; the module never does. A failed write is logged and the load goes on.
    private static void WriteCache(AssetObject library, string configText, string cachePath)
    {
        foreach (KyMaterialAssetInfo entry in library.infoList)
        {
            if (string.IsNullOrEmpty(entry.iconPath))
            {
                continue;
            }

            if (CacheFile(cachePath, entry.iconPath) is not { } file)
            {
                Log.Warning($"KyEngine -> KyMaterialAsset -> Init -> the icon path leaves the cache folder and is not written, iconPath = {entry.iconPath}");
                continue;
            }

            if (entry.icon?.Texture is not { } texture)
            {
                Log.Warning($"KyEngine -> KyMaterialAsset -> Init -> the material '{entry.uuid}' has no icon picture to write, iconPath = {entry.iconPath}");
                continue;
            }

            byte[] png = texture.EncodeToPng();
            KyIO.CreateFile(file, png, 0, png.Length);
        }

        KyIO.CreateFile(Path.Combine(cachePath, ConfigFileName), configText);
    }

    private static void Call(Action? callback, string name)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "KyEngine -> KyMaterialAsset -> Init -> " + name);
        }
    }

    private static void Call(Action<float>? callback, float progress)
    {
        try
        {
            callback?.Invoke(progress);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "KyEngine -> KyMaterialAsset -> Init -> onProgress");
        }
    }

    /// <summary>The library of one run.</summary>
    private sealed class LibraryState
    {
        public SceneObject? MaterialGo { get; set; }

        public AssetObject? Library { get; set; }
    }
}
