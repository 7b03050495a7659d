using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// Brings the module up to the versions a content server publishes: fetches the server's
/// <see cref="Version"/>, compares it with <see cref="Verfile.current"/>, fetches the version file of the
/// layer to update, waits for the app's <see cref="Patch"/>, downloads the files into the patch folder
/// (resumable across runs through a progress file) and installs them. File names from the server that
/// would leave the patch or storage folder are refused, and every file is checked against its MD5 before
/// anything is moved into storage.
/// </summary>
public sealed partial class Patcher : UserObject
{
    private const string Origin = "KyClient -> Patcher -> ";

    private readonly string? _url;
    private bool _isAppInstall;
    private PatchInfo? _patchInfo;
    private bool _isLoading;

    public Patcher(string? url)
    {
        _url = url;
    }

    /// <summary>Null 0, Version 1, Check 2, Quest 3, Patch 4, Setup 5, Ready 6.</summary>
    public enum OperST
    {
        Null = 0,
        Version = 1,
        Check = 2,
        Quest = 3,
        Patch = 4,
        Setup = 5,
        Ready = 6,
    }

    public event Action<Patcher>? onCheck;

    public event Action<Patcher>? onQuest;

    public event Action<Patcher>? onProgress;

    public event Action<Patcher>? onFinish;

    public event Action<Patcher>? onFailed;

    /// <summary>The patch folder: the temporary folder's "patch".</summary>
    public static string PatchPath => Path.Combine(KyIO.temporaryPath, "patch");

    /// <summary>The progress file in the patch folder.</summary>
    public static string PatchFile => Path.Combine(PatchPath, "_Patcher.txt");

    /// <summary>When false, <see cref="Check"/> reports up to date at once.</summary>
    public static bool enable
    {
        get => Settings.enable;
        set => Settings.enable = value;
    }

    /// <summary>Idle time-out in seconds of each file download.</summary>
    public static float timeOut
    {
        get => Settings.timeOut;
        set => Settings.timeOut = value;
    }

    /// <summary>Downloads that run at once.</summary>
    public static int maxDownload
    {
        get => Settings.maxDownload;
        set => Settings.maxDownload = value;
    }

    public OperST operST { get; private set; }

    /// <summary>The server's record.</summary>
    public Version? version { get; private set; }

    /// <summary>The record of the update being applied: a major record for a package, a minor one for content files.</summary>
    public Verfile? verfile { get; private set; }

    public int totalFile => _patchInfo?.itemList.Count ?? 0;

    public int countFile => _patchInfo?.itemList.Count(i => i.isDone) ?? 0;

    public int totalSize => _patchInfo?.itemList.Sum(i => i.size) ?? 0;

    public int countSize
    {
        get
        {
            float sum = 0f;
            foreach (PatchInfo.Item item in _patchInfo?.itemList ?? [])
            {
                sum += item.progress * item.size;
            }

            return (int)sum;
        }
    }

    public float progress => totalSize == 0 ? 0f : (float)countSize / totalSize;

    private static PatcherSettings Settings => PlatformRuntime.State.Slot<PatcherSettings>();

    /// <summary>Starts the sequence: up to date at once when disabled or without an address, else the server record is fetched.</summary>
    public void Check()
    {
        if (!enable || string.IsNullOrEmpty(_url))
        {
            operST = OperST.Ready;
            onFinish?.Invoke(this);
            return;
        }

        operST = OperST.Version;
        DoVersion();
    }

    /// <summary>Downloads what the check found, then installs it; the app calls it after <see cref="onQuest"/>.</summary>
    public void Patch()
    {
        if (operST is not (OperST.Quest or OperST.Patch) || _isLoading)
        {
            return;
        }

        operST = OperST.Patch;
        List<ResDownl.Info> list = DownloadList();
        if (list.Count == 0)
        {
            DoSetup();
            return;
        }

        _isLoading = true;
        ResDownl.Download(
            list, maxDownload, true, timeOut, 3, null,
            _ =>
            {
                _isLoading = false;
                DoSetup();
            },
            _ =>
            {
                _isLoading = false;
                Fail("DoPatch -> download file failed!");
            },
            _ => onProgress?.Invoke(this),
            ctx => ((PatchInfo.Item)ctx.userData!).isDone = true,
            null,
            ctx => ((PatchInfo.Item)ctx.userData!).progress = ctx.progress);
    }

    /// <summary>Re-runs the step a failure stopped; nothing while a load or download of a step is under way.</summary>
    public void Retry()
    {
        if (_isLoading)
        {
            return;
        }

        if (operST == OperST.Version)
        {
            DoVersion();
        }

        if (operST == OperST.Check && !_isLoading)
        {
            DoCheck();
        }

        if (operST == OperST.Patch && !_isLoading)
        {
            Patch();
        }

        if (operST == OperST.Setup)
        {
            DoSetup();
        }
    }

    /// <summary>
    /// The install step. A package is handed to the system installer. Content files are first all checked
    /// (present in the patch folder, or already in storage, with the right MD5); only then are they moved
    /// into storage, and the minor record is written, then taken into the record in force.
    /// </summary>
    public void DoSetup()
    {
        if (verfile is null || operST is not (OperST.Patch or OperST.Setup or OperST.Quest))
        {
            return;
        }

        operST = OperST.Setup;
        if (verfile.major is { } major)
        {
            if (SafePath.Under(PatchPath, major.file) is not { } package)
            {
                Fail("DoSetup -> file name refused!");
                return;
            }

            KyLib.AppInstall(package);
            _isAppInstall = true;
        }

        if (verfile.minor is not { } minor)
        {
            return;
        }

        List<PatchInfo.Item> items = _patchInfo?.itemList ?? [];
        List<PatchInfo.Item> damaged = [.. items.Where(i => !IsInstallable(i))];
        if (damaged.Count > 0)
        {
            // Nothing is moved: the damaged files are fetched again by the patch step.
            foreach (PatchInfo.Item item in damaged)
            {
                item.isDone = false;
                item.progress = 0f;
            }

            operST = OperST.Patch;
            Fail("DoSetup -> patch file missing or damaged(" + damaged[0].file + ")!");
            return;
        }

        try
        {
            foreach (PatchInfo.Item item in items)
            {
                string target = SafePath.InStorage(item.file)!;
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                KyIO.MoveFile(SafePath.Under(PatchPath, item.file)!, target);
            }

            if (Directory.Exists(PatchPath))
            {
                Directory.Delete(PatchPath, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail("DoSetup -> move file failed(" + ex.Message + ")!");
            return;
        }

        string text = minor.ToString(false);
        if (!KyIO.CreateFile(Path.Combine(KyIO.storagePath, Verfile.Minor.File), text))
        {
            Fail("DoSetup -> save verfile(minor) failed!");
            return;
        }

        // The record in force changes only once storage holds it.
        Verfile.current ??= new Verfile();
        Verfile.current.minor ??= new Verfile.Minor();
        Verfile.current.minor.FromString(text);
        _patchInfo = null;
        operST = OperST.Ready;
        onFinish?.Invoke(this);
    }

    /// <summary>Saves the progress record, so a later run of the same transition resumes.</summary>
    protected override void OnApplicationQuit()
    {
        if (_patchInfo is not null)
        {
            KyIO.CreateFile(PatchFile, _patchInfo.ToString(false));
        }

        base.OnApplicationQuit();
    }

    /// <summary>After a package hand-over the application ends when it regains focus.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && _isAppInstall)
        {
            Application.Quit();
        }

        base.OnApplicationFocus(focused);
    }

    private void DoVersion()
    {
        LoadText(SafePath.Url(_url, Version.File), text =>
        {
            version = Version.ToObject(text);
            DoCheck();
        }, "DoVersion -> load version.txt(server) failed!");
    }

    private void DoCheck()
    {
        Version server = version!;
        var update = new Verfile();
        verfile = update;
        Verfile? now = Verfile.current;
        if (Verfile.Major.Compare(now?.major?.ver, server.major) != 0)
        {
            operST = OperST.Check;
            onCheck?.Invoke(this);
            if (!string.IsNullOrEmpty(server.storeUrl))
            {
                operST = OperST.Quest;
                onQuest?.Invoke(this);
                return;
            }

            LoadText(SafePath.Url(server.majorUrl, Version.File), text =>
            {
                update.major = Verfile.Major.ToObject(text);
                Prepared();
            }, "DoCheck -> load verfile(major) failed!");
        }
        else if (Verfile.Minor.Compare(now?.minor?.ver, server.minor) == 0)
        {
            operST = OperST.Ready;
            onFinish?.Invoke(this);
        }
        else
        {
            operST = OperST.Check;
            onCheck?.Invoke(this);
            LoadText(SafePath.Url(server.minorUrl, Version.File), text =>
            {
                update.minor = Verfile.Minor.ToObject(text);
                Prepared();
            }, "DoCheck -> load verfile(minor) failed!");
        }
    }

    /// <summary>The layer's record is in: the progress record is prepared and the app is asked.</summary>
    private void Prepared()
    {
        if (!PrepareInfo())
        {
            Fail("DoCheck -> file name refused!");
            return;
        }

        operST = OperST.Quest;
        onQuest?.Invoke(this);
    }

    /// <summary>Takes the saved progress record of this transition, or makes a new one; false when a file name would leave its folder.</summary>
    private bool PrepareInfo()
    {
        string key = (Verfile.current?.verid ?? ".") + "->" + verfile!.verid;
        _patchInfo = null;
        if (File.Exists(PatchFile))
        {
            PatchInfo? saved = Verfile.TextRead.Start(PatchFile, isLoadInSync: true).Parse(PatchInfo.ToObject);
            if (saved?.verid == key && saved.itemList.All(i => SafePath.IsPlain(i.file)))
            {
                _patchInfo = saved;
            }
            else
            {
                // Another transition's record (or a damaged one): its files are of no use.
                Directory.Delete(PatchPath, recursive: true);
            }
        }

        if (_patchInfo is null)
        {
            _patchInfo = new PatchInfo { verid = key };
            if (verfile.major is { } major)
            {
                _patchInfo.itemList.Add(new PatchInfo.Item { file = major.file, code = major.code, size = major.size });
            }

            foreach (Verfile.Finfo entry in verfile.minor?.finfoList ?? [])
            {
                _patchInfo.itemList.Add(new PatchInfo.Item { file = entry.file, code = entry.code, size = entry.size });
            }
        }

        if (_patchInfo.itemList.All(i => SafePath.IsPlain(i.file)))
        {
            return true;
        }

        _patchInfo = null;
        return false;
    }

    /// <summary>The files still to fetch; a file marked done whose copy is missing or damaged is fetched again.</summary>
    private List<ResDownl.Info> DownloadList()
    {
        var list = new List<ResDownl.Info>();
        string? baseUrl = verfile?.major is not null ? version?.majorUrl : version?.minorUrl;
        foreach (PatchInfo.Item item in _patchInfo?.itemList ?? [])
        {
            if (item.isDone && !IsInstallable(item))
            {
                item.isDone = false;
                item.progress = 0f;
            }

            if (!item.isDone)
            {
                list.Add(new ResDownl.Info(SafePath.Url(baseUrl, item.file)!, SafePath.Under(PatchPath, item.file)!, null, item.code, item));
            }
        }

        return list;
    }

    /// <summary>The item's file is in the patch folder with its MD5, or (moved by an interrupted install) already in storage with it.</summary>
    private bool IsInstallable(PatchInfo.Item item)
    {
        string patched = SafePath.Under(PatchPath, item.file)!;
        string? installed = verfile?.minor is null ? null : SafePath.InStorage(item.file);
        return HasCode(patched, item.code) || (installed is not null && HasCode(installed, item.code));
    }

    private static bool HasCode(string path, string? code) =>
        File.Exists(path) && code is not null && string.Equals(KyIO.GetMD5(path), code, StringComparison.OrdinalIgnoreCase);

    private void LoadText(string? url, Action<string> onText, string failure)
    {
        if (url is null)
        {
            Fail(failure);
            return;
        }

        _isLoading = true;
        ResObject.Load(url, false, autoDispose_: true, isLoadAsset_: true, isLoadBytes_: false, null,
            ctx =>
            {
                _isLoading = false;
                try
                {
                    onText(ctx.toString ?? throw new FormatException("no text"));
                }
                catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidCastException or FormatException or InvalidOperationException)
                {
                    Fail(failure);
                }
            },
            _ =>
            {
                _isLoading = false;
                Fail(failure);
            });
    }

    private void Fail(string text)
    {
        KyDbg.Error(Origin + text);
        onFailed?.Invoke(this);
    }

    /// <summary>The settings shared by every patcher of this run.</summary>
    private sealed class PatcherSettings
    {
        public bool enable = true;
        public float timeOut = 8f;
        public int maxDownload = 3;
    }
}
