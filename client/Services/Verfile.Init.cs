using System.Collections;
using System.Text.Json;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Support;

namespace Ky.Client.Services;

public partial class Verfile
{
    private const string InitOrigin = "KyClient -> Verfile -> Init -> ";

    /// <summary>
    /// The start-up synchronisation of the version files: reads the package's records and the storage minor
    /// record; when the package brings a newer minor version, copies each new or changed content file into
    /// storage (each checked against its MD5) and then writes the package's minor record into storage. Its
    /// result is <see cref="current"/>, complete once the context has finished.
    /// </summary>
    public static Context Init(Action<Context>? onFinish = null, Action<Context>? onFailed = null)
    {
        KyDbg.Log("KyClient -> Verfile -> Init");
        var ctx = new Context(onFinish, onFailed);
        if (MonoInstance.StartMonoRoutine(InitRoutine(ctx)) is null)
        {
            ctx.OnFailed(InitOrigin + "no frame component runs the synchronisation");
        }

        return ctx;
    }

    private static IEnumerator InitRoutine(Context ctx)
    {
        var record = new Verfile();
        current = record;

        var packageMajor = TextRead.Start(Path.Combine(KyIO.streamsPath, Major.File));
        yield return packageMajor.request;
        Major? major = packageMajor.Parse(Major.ToObject);
        if (major is null)
        {
            KyDbg.Warning(InitOrigin + "load verfile(major) failed, create by default!");
        }

        record.major = major ?? new Major();

        var packageMinor = TextRead.Start(Path.Combine(KyIO.streamsPath, Minor.File));
        yield return packageMinor.request;
        string storageFile = Path.Combine(KyIO.storagePath, Minor.File);
        var storageMinor = TextRead.Start(storageFile);
        yield return storageMinor.request;

        Minor? package = packageMinor.Parse(Minor.ToObject);
        if (package is null)
        {
            KyDbg.Warning(InitOrigin + "load verfile(minor) failed, create by default!");
            record.minor = new Minor();
            ctx.OnFinish();
            yield break;
        }

        if (!storageMinor.loaded)
        {
            // First start: the package's record stands, nothing is copied or written.
            record.minor = package;
            ctx.OnFinish();
            yield break;
        }

        // A storage record that cannot be read counts as the oldest, so the copy repairs it.
        Minor? storage = storageMinor.Parse(Minor.ToObject);
        if (storage is null)
        {
            KyDbg.Warning(InitOrigin + "verfile(minor) in storage is damaged, the package's files are copied again");
            storage = new Minor();
        }

        if (Minor.Compare(package.ver, storage.ver) != 1)
        {
            record.minor = storage;
            ctx.OnFinish();
            yield break;
        }

        List<ResDownl.Info>? copies = CopyList(package, storage, out string? refused);
        if (copies is null)
        {
            ctx.OnFailed(InitOrigin + "file name refused(" + refused + ")");
            yield break;
        }

        if (copies.Count > 0)
        {
            ResDownl.ContextGroup group = ResDownl.Download(copies, 1, false, 0f, 0);
            yield return group;
            if (group.isError)
            {
                ctx.OnFailed(InitOrigin + "copy file from streams to storage failed(" + group.error + ")");
                yield break;
            }
        }

        storage.ver = package.ver;
        storage.finfoList = package.finfoList;
        record.minor = storage;
        if (!KyIO.CreateFile(storageFile, storage.ToString(false)))
        {
            // The copied files are in place; the old record stays on disk, so the next start copies again.
            ctx.OnFailed(InitOrigin + "save verfile(minor) failed!");
            yield break;
        }

        ctx.OnFinish();
    }

    /// <summary>The package files that storage lacks or holds with another code; null (and the name) when a name would leave its folder.</summary>
    private static List<ResDownl.Info>? CopyList(Minor package, Minor storage, out string? refused)
    {
        refused = null;

        // Of two entries with one name, the last counts.
        var stored = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (Finfo entry in storage.finfoList)
        {
            if (entry.file is not null)
            {
                stored[entry.file] = entry.code;
            }
        }

        var copies = new List<ResDownl.Info>();
        foreach (Finfo entry in package.finfoList)
        {
            if (entry.file is not null && stored.TryGetValue(entry.file, out string? code) && string.Equals(code, entry.code, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            string? source = SafePath.InPackage(entry.file);
            string? target = SafePath.InStorage(entry.file);
            if (source is null || target is null)
            {
                refused = entry.file ?? "null";
                return null;
            }

            copies.Add(new ResDownl.Info(source, target, null, entry.code));
        }

        return copies;
    }

    /// <summary>The awaitable result of <see cref="Init"/>; a failure is logged as an error.</summary>
    public sealed class Context : AsyncOper<Context>
    {
        public Context(Action<Context>? onFinish, Action<Context>? onFailed)
            : base(onFinish, onFailed, null)
        {
        }

        public void OnFinish() => FinishImp(this);

        public void OnFailed(string error)
        {
            KyDbg.Error(error);
            FailedImp(this, error);
        }
    }

    /// <summary>One version file read as text through the shared resources, released after use.</summary>
    internal sealed class TextRead
    {
        private TextRead(ResObject.Context request) => this.request = request;

        public ResObject.Context request { get; }

        public bool loaded => request.isDone && !request.isError && request.toString is not null;

        public static TextRead Start(string path, bool isLoadInSync = false) =>
            new(ResObject.Load(path, isLoadInSync, autoDispose_: true, isLoadAsset_: true, isLoadBytes_: false));

        /// <summary>The record read from the text; null when it was not read or is not valid JSON for the record.</summary>
        public T? Parse<T>(Func<string, T> read)
            where T : class
        {
            if (!loaded)
            {
                return null;
            }

            try
            {
                return read(request.toString!);
            }
            catch (Exception ex) when (ex is JsonException or InvalidCastException or FormatException or InvalidOperationException)
            {
                KyDbg.Warning("KyClient -> Verfile -> read -> not a valid record: ", ex.Message);
                return null;
            }
        }
    }
}
