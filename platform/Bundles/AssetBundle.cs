using System.IO.Compression;
using Platform.Documents;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// An opened bundle (".ab"): a ZIP archive whose "manifest.json" lists the assets in order, optionally
/// wrapped in AES-GCM under a 16-character key. Assets are read and decoded when first loaded, and the
/// same object is returned while it lives. Scenes inside an open bundle can be loaded by name through
/// <see cref="SceneManager"/>. Everything runs on the main thread.
/// </summary>
public sealed class AssetBundle
{
    private static readonly Func<string, ISceneSource?> s_sceneResolver = FindScene;

    private readonly List<BundleManifestEntry> _entries;
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly ZipArchive _archive;
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _decoding = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _charged = new(StringComparer.Ordinal);

    private AssetBundle(string name, bool encrypted, ZipArchive archive, List<BundleManifestEntry> entries)
    {
        Name = name;
        IsEncrypted = encrypted;
        _archive = archive;
        _entries = entries;
        for (int i = 0; i < entries.Count; i++)
        {
            _byName[entries[i].Name] = i;
        }

        Assets = new BundleAssetResolver(this);
        Budget = new DecodeBudget($"bundle '{name}'", BundleLimits.MaxDecodedBytes);
    }

    /// <summary>Where document references to other bundles ("path.ab@name") are looked up; the resource layer sets it.</summary>
    public static IAssetResolver? ExternalAssets
    {
        get => S.ExternalAssets;
        set => S.ExternalAssets = value;
    }

    /// <summary>The bundles opened and not yet unloaded, in the order they were opened.</summary>
    public static IReadOnlyList<AssetBundle> OpenBundles => [.. S.Open];

    private static OpenBundleState S => PlatformRuntime.State.Slot<OpenBundleState>();

    /// <summary>The file path it was opened from, or the name given with its bytes.</summary>
    public string Name { get; }

    public bool IsEncrypted { get; }

    public bool IsUnloaded { get; private set; }

    public int AssetCount => _entries.Count;

    /// <summary>The manifest's entries in order.</summary>
    public IReadOnlyList<BundleManifestEntry> Entries => _entries;

    /// <summary>How documents inside this bundle find their assets: "@name" here, other addresses through <see cref="ExternalAssets"/>.</summary>
    public IAssetResolver Assets { get; }

    /// <summary>What the assets decoded from this bundle may hold together; an asset that would cross it fails to load.</summary>
    public DecodeBudget Budget { get; }

    /// <summary>Opens a bundle from its bytes; <paramref name="key"/> is needed exactly when it is encrypted.</summary>
    public static AssetBundle Open(byte[] bytes, string? key = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        name ??= "(memory)";
        return FromArchive(Unwrap(bytes, key, name, out bool encrypted), encrypted, name);
    }

    public static AssetBundle OpenFile(string path, string? key = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Open(ReadFile(path), key, path);
    }

    /// <summary>Opens a bundle over the next frames; the request's progress rises to 1 and then holds the bundle or the error.</summary>
    public static AssetBundleCreateRequest OpenAsync(byte[] bytes, string? key = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return AssetBundleCreateRequest.Start(bytes, null, key, name ?? "(memory)");
    }

    /// <summary>Reads and opens a bundle file over the next frames, a piece of the file per frame.</summary>
    public static AssetBundleCreateRequest OpenFileAsync(string path, string? key = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return AssetBundleCreateRequest.Start(null, path, key, path);
    }

    /// <summary>The asset names in manifest order.</summary>
    public string[] GetAllAssetNames()
    {
        CheckOpen();
        return [.. _entries.Select(e => e.Name)];
    }

    /// <summary>
    /// The asset name a lookup text stands for: the exact name, else the one name that equals it without
    /// its extension, else the only asset of a one-asset bundle. Lookups are lower-cased with '/' separators.
    /// Null when none matches or several do.
    /// </summary>
    public string? FindAssetName(string query)
    {
        CheckOpen();
        return TryResolve(query, out int index, out _) ? _entries[index].Name : null;
    }

    public bool Contains(string query) => FindAssetName(query) is not null;

    /// <summary>Loads (reads and decodes) one asset; loading it again gives the same object while it lives.</summary>
    public EngineObject LoadAsset(string query) => Load(Resolve(query));

    public T LoadAsset<T>(string query)
        where T : EngineObject
    {
        int index = Resolve(query);
        EngineObject asset = Load(index);
        return asset as T ?? throw new BundleException(
            $"asset '{_entries[index].Name}' of bundle '{Name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Every asset in manifest order.</summary>
    public EngineObject[] LoadAllAssets()
    {
        CheckOpen();
        var all = new EngineObject[_entries.Count];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = Load(i);
        }

        return all;
    }

    /// <summary>Loads one asset over the next frames.</summary>
    public AssetBundleRequest LoadAssetAsync(string query)
    {
        CheckOpen();
        return AssetBundleRequest.Start(this, [Resolve(query)]);
    }

    /// <summary>Loads every asset over the next frames, one asset per frame, in manifest order.</summary>
    public AssetBundleRequest LoadAllAssetsAsync()
    {
        CheckOpen();
        return AssetBundleRequest.Start(this, [.. Enumerable.Range(0, _entries.Count)]);
    }

    /// <summary>The entry bytes of one asset, undecoded.</summary>
    public byte[] LoadAssetBytes(string query) => ReadBytes(_entries[Resolve(query)]);

    /// <summary>
    /// Closes the bundle. With <paramref name="keepLoadedAssets"/> the assets already taken out stay
    /// usable; without it they are destroyed now. Either way the bundle reads nothing more.
    /// </summary>
    public void Unload(bool keepLoadedAssets)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        S.Open.Remove(this);
        _archive.Dispose();
        if (!keepLoadedAssets)
        {
            foreach (EngineObject asset in _loaded.Values)
            {
                EngineObject.DestroyImmediate(asset);
            }
        }

        _loaded.Clear();
    }

    public override string ToString() => $"AssetBundle '{Name}' ({_entries.Count} assets{(IsUnloaded ? ", unloaded" : string.Empty)})";

    internal static byte[] ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new BundleException($"bundle '{path}' does not exist");
            }

            if (info.Length > BundleLimits.MaxBundleBytes)
            {
                throw new BundleException($"bundle '{path}' has {info.Length} bytes; at most {BundleLimits.MaxBundleBytes} are opened");
            }

            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BundleException($"bundle '{path}' cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>The archive bytes: decrypted when the bundle is encrypted; a key must be given exactly then.</summary>
    internal static byte[] Unwrap(byte[] bytes, string? key, string name, out bool encrypted)
    {
        if (bytes.LongLength > BundleLimits.MaxBundleBytes)
        {
            throw new BundleException($"bundle '{name}' has {bytes.LongLength} bytes; at most {BundleLimits.MaxBundleBytes} are opened");
        }

        encrypted = BundleCrypto.IsEncrypted(bytes);
        if (encrypted)
        {
            return string.IsNullOrEmpty(key)
                ? throw new BundleException($"bundle '{name}' is encrypted and needs its 16-character key")
                : BundleCrypto.Decrypt(bytes, key, name);
        }

        return string.IsNullOrEmpty(key)
            ? bytes
            : throw new BundleException($"bundle '{name}' is not encrypted, but a key was given for it");
    }

    /// <summary>Checks the archive and its manifest and makes the open bundle.</summary>
    internal static AssetBundle FromArchive(byte[] zip, bool encrypted, string name)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException ex)
        {
            throw new BundleException($"bundle '{name}' is not a valid ZIP archive: {ex.Message}", ex);
        }

        try
        {
            List<BundleManifestEntry> entries = BundleArchive.Check(archive, name);
            var bundle = new AssetBundle(name, encrypted, archive, entries);
            S.Open.Add(bundle);

            // Remove first: the resolver is in the scene manager's list once, however many bundles are open.
            SceneManager.RemoveSourceResolver(s_sceneResolver);
            SceneManager.AddSourceResolver(s_sceneResolver);
            return bundle;
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    internal EngineObject Load(int index)
    {
        CheckOpen();
        BundleManifestEntry entry = _entries[index];
        if (_loaded.TryGetValue(entry.Name, out EngineObject? cached) && !cached.IsDestroyed)
        {
            return cached;
        }

        if (!_decoding.Add(entry.Name))
        {
            throw new BundleException($"asset '{entry.Name}' of bundle '{Name}' refers back to itself through its asset references");
        }

        try
        {
            byte[] bytes = ReadBytes(entry);

            // A copy destroyed earlier gave back its memory; this one holds at least its bytes.
            Release(entry.Name);
            Reserve(entry.Name, bytes.LongLength);
            EngineObject asset;
            try
            {
                asset = AssetDecoders.Decode(new AssetDecodeContext(this, entry, bytes));
            }
            catch (BundleException)
            {
                throw;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                throw new BundleException($"asset '{entry.Name}' of bundle '{Name}' cannot be decoded as {AssetKindNames.ToName(entry.Kind)}: {ex.Message}", ex);
            }

            if (string.IsNullOrEmpty(asset.Name))
            {
                asset.Name = BundleNames.MainName(entry.Name);
            }

            _loaded[entry.Name] = asset;
            return asset;
        }
        catch
        {
            Release(entry.Name);
            throw;
        }
        finally
        {
            _decoding.Remove(entry.Name);
        }
    }

    /// <summary>Charges what decoding the asset <paramref name="name"/> will hold to this bundle's budget and every entered one.</summary>
    internal void Reserve(string name, long bytes)
    {
        DecodeBudget.Charge(Budget, bytes, name, Name);
        _charged[name] = _charged.GetValueOrDefault(name) + bytes;
    }

    internal int IndexOfExact(string name)
    {
        CheckOpen();
        return _byName.TryGetValue(name, out int index) ? index : -1;
    }

    internal int Resolve(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        CheckOpen();
        return TryResolve(query, out int index, out string? error) ? index : throw new BundleException(error!);
    }

    private bool TryResolve(string query, out int index, out string? error)
    {
        error = null;
        string q = BundleNames.NormalizeQuery(query ?? string.Empty);
        if (_byName.TryGetValue(q, out index))
        {
            return true;
        }

        var matches = new List<int>();
        for (int i = 0; i < _entries.Count; i++)
        {
            if (BundleNames.WithoutExtension(_entries[i].Name) == q)
            {
                matches.Add(i);
            }
        }

        if (matches.Count == 1 || (matches.Count == 0 && _entries.Count == 1))
        {
            index = matches.Count == 1 ? matches[0] : 0;
            return true;
        }

        index = -1;
        error = matches.Count > 1
            ? $"'{query}' names several assets of bundle '{Name}': {string.Join(", ", matches.Select(i => _entries[i].Name))}"
            : $"bundle '{Name}' has no asset '{query}'";
        return false;
    }

    private byte[] ReadBytes(BundleManifestEntry entry)
    {
        CheckOpen();
        return BundleArchive.ReadEntry(_archive.GetEntry(entry.Entry)!, entry, Name);
    }

    private void Release(string name)
    {
        if (_charged.Remove(name, out long bytes))
        {
            Budget.Release(bytes);
        }
    }

    private void CheckOpen()
    {
        if (IsUnloaded)
        {
            throw new BundleException($"bundle '{Name}' is unloaded");
        }
    }

    /// <summary>The scene of that name in this bundle (by its asset name, with or without extension, or its last segment), or null.</summary>
    internal ISceneSource? FindSceneSource(string sceneName)
    {
        string q = BundleNames.NormalizeQuery(sceneName);
        foreach (BundleManifestEntry e in _entries)
        {
            if (e.Kind == AssetKind.Scene
                && (e.Name == q || BundleNames.WithoutExtension(e.Name) == q || BundleNames.MainName(e.Name) == q))
            {
                return new BundleSceneSource(this, e.Name);
            }
        }

        return null;
    }

    private static ISceneSource? FindScene(string sceneName)
    {
        foreach (AssetBundle bundle in S.Open)
        {
            if (bundle.FindSceneSource(sceneName) is { } source)
            {
                return source;
            }
        }

        return null;
    }

    /// <summary>The bundles of one run; its end unloads them (keeping what was loaded from them).</summary>
    private sealed class OpenBundleState : IRuntimeSlot
    {
        public List<AssetBundle> Open { get; } = [];

        public IAssetResolver? ExternalAssets { get; set; }

        public void End()
        {
            foreach (AssetBundle b in Open.ToArray())
            {
                b.Unload(keepLoadedAssets: true);
            }

            Open.Clear();
        }

        public IEnumerable<string> Leftovers() =>
            Open.Count > 0 ? [$"{Open.Count} bundles open ({string.Join(", ", Open.Select(b => b.Name))})"] : [];
    }
}
