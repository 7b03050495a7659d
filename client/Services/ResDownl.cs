using Ky.Client.Framework;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// Fetches one source (a web address, or a file path such as one inside the read-only package) into a
/// target file: the bytes go to a temporary file beside it, an interrupted transfer resumes from them with
/// a ranged request, and the file replaces the target only when its size and MD5 digest are right.
/// Downloads are shared by source and target while they run; each request gets its own
/// <see cref="Context"/>, and a list of files runs as a <see cref="ContextGroup"/>. Main thread only.
/// </summary>
public sealed partial class ResDownl
{
    private OperST _operST = OperST.Null;
    private readonly bool _isBreakContinue;
    private readonly float _timeOut;
    private readonly int _retry;
    private readonly List<Context> _ctxList = [];
    private readonly string _key;

    private ResDownl(string sourceFile, string targetFile, string? tempFile, string? codeMD5, bool isBreakContinue, float timeOut, int retry, string key)
    {
        info = new Info(sourceFile, targetFile, tempFile, codeMD5);
        _isBreakContinue = isBreakContinue;
        _timeOut = timeOut;
        _retry = retry;
        _key = key;
    }

    /// <summary>Null 0, Downing 1, Dispose 2, Finish 3, Failed 4.</summary>
    public enum OperST
    {
        Null = 0,
        Downing = 1,
        Dispose = 2,
        Finish = 3,
        Failed = 4,
    }

    /// <summary>The file; its user data is none.</summary>
    public Info info { get; }

    /// <summary>The number of live requests.</summary>
    public int refCount { get; private set; } = 1;

    /// <summary>The text of the final failure; null until then.</summary>
    public string? error { get; private set; }

    private static Dictionary<string, ResDownl> _resDict => PlatformRuntime.State.Slot<Registry>().downloads;

    /// <summary>
    /// Requests one file. A request for a source and target already under way joins that download (its
    /// own resume flag, time-out and attempt count are ignored); one that expects another MD5 code for the
    /// same file fails at once. The callbacks may run before this returns.
    /// </summary>
    public static Context Download(
        string sourceFile, string targetFile, string? tempFile, string? codeMD5, bool isBreakContinue, float timeOut, int retry,
        object? userData = null, Action<Context>? onFinish = null, Action<Context>? onFailed = null, Action<Context>? onProgress = null)
    {
        ArgumentNullException.ThrowIfNull(sourceFile);
        ArgumentNullException.ThrowIfNull(targetFile);
        string key = ResConst.GetFormatPath(sourceFile, false, false) + "\n" + Path.GetFullPath(targetFile);
        if (!_resDict.TryGetValue(key, out ResDownl? download))
        {
            download = new ResDownl(sourceFile, targetFile, tempFile, codeMD5, isBreakContinue, timeOut, retry, key);
            _resDict.Add(key, download);
        }
        else if (!string.Equals(download.info.codeMD5, codeMD5, StringComparison.OrdinalIgnoreCase))
        {
            // Joining would report a file this requester did not ask for.
            var refused = new Context(null, userData, onFinish, onFailed, onProgress);
            refused.OnFailed("KyClient -> ResDownl -> Download -> this file is already being fetched with another md5, this = " + download);
            return refused;
        }

        return download.Join(userData, onFinish, onFailed, onProgress);
    }

    /// <summary>Drops one reference; the last one takes the download out of the registry.</summary>
    public void Dispose()
    {
        refCount--;
        if (refCount != 0)
        {
            return;
        }

        if (_resDict.TryGetValue(_key, out ResDownl? registered) && ReferenceEquals(registered, this))
        {
            _resDict.Remove(_key);
        }

        _operST = OperST.Dispose;
    }

    /// <summary>The description used in log lines and failure texts; a query of the source is left out.</summary>
    public override string ToString() =>
        "ResDownl(sourceFile = " + LogText.Address(info.sourceFile) + " targetFile = " + info.targetFile + " tempFile = " + info.tempFile
        + " error = " + error + " _operST = " + _operST + ")";

    private Context Join(object? userData, Action<Context>? onFinish, Action<Context>? onFailed, Action<Context>? onProgress)
    {
        KyDbg.Log("KyClient -> ResDownl -> Download -> this =", ToString());
        var ctx = new Context(this, userData, onFinish, onFailed, onProgress);
        switch (_operST)
        {
            case OperST.Null:
                _operST = OperST.Downing;
                _ctxList.Add(ctx);
                DownFromFile(_retry);
                break;
            case OperST.Downing:
                refCount++;
                _ctxList.Add(ctx);
                break;
            case OperST.Finish:
                refCount++;
                Deliver(ctx.OnFinish);
                break;
            case OperST.Failed:
                refCount++;
                string? failure = error;
                Deliver(() => ctx.OnFailed(failure));
                break;
            default:
                break;
        }

        return ctx;
    }

    private void OnAttemptFinish()
    {
        if (_operST != OperST.Downing)
        {
            return;
        }

        _operST = OperST.Finish;
        Context[] contexts = [.. _ctxList];
        _ctxList.Clear();
        foreach (Context ctx in contexts)
        {
            Deliver(ctx.OnFinish);
        }
    }

    private void OnAttemptFailed(int budget, string text)
    {
        budget--;
        if (budget > 0)
        {
            DownFromFile(budget);
            return;
        }

        if (_operST != OperST.Downing)
        {
            return;
        }

        error = text;
        KyDbg.Error(text);
        _operST = OperST.Failed;
        Context[] contexts = [.. _ctxList];
        _ctxList.Clear();
        foreach (Context ctx in contexts)
        {
            Deliver(() => ctx.OnFailed(text));
        }
    }

    private void OnAttemptProgress(float progress)
    {
        if (_operST != OperST.Downing)
        {
            return;
        }

        foreach (Context ctx in _ctxList.ToArray())
        {
            Deliver(() => ctx.OnProgress(progress));
        }
    }

    /// <summary>Each request's callback on its own: one that throws is logged and the others still hear.</summary>
    private static void Deliver(Action callback) => RequestCallback.Deliver(callback, "KyClient -> ResDownl -> ");

    /// <summary>The shared downloads of this run by source and target.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<string, ResDownl> downloads = new(StringComparer.Ordinal);
    }
}
