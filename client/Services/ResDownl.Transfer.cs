/*
 * Carries out a shared download as a chain of attempts, each a routine of the frame component.
 * Attempt drives one Transfer in a fixed order: Open, StartHead, ReadHead, StartGet, Step once a
 * frame, then Accept; a returned text ends the attempt and null means go on. The streams are
 * closed before the outcome goes to OnAttemptFinish or OnAttemptFailed, and the latter calls
 * DownFromFile again while attempts are left. With resuming on, the bytes a broken attempt leaves
 * in the temporary file are where the next one starts.
 */
using System.Collections;
using System.Globalization;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Networking;

namespace Ky.Client.Services;

public sealed partial class ResDownl
{
    private const string Origin = "KyClient -> ResDownl -> DownFromFile -> ";

    /// <summary>Starts one attempt with <paramref name="budget"/> attempts left, as a routine of the frame component.</summary>
    private void DownFromFile(int budget)
    {
        KyDbg.Log("KyClient -> ResDownl -> DownFromFile -> this =", ToString());
        // OnAttemptFailed takes one off the budget it is given, so passing 1 makes this failure
        // final. Passing the real budget would only come back here for each attempt left.
        if (MonoInstance.StartMonoRoutine(Attempt(budget)) is null)
        {
            // Without a frame component no routine runs: say so instead of waiting for ever.
            OnAttemptFailed(1, Origin + "no frame component runs the transfer, this = " + this);
        }
    }

    /// <summary>One attempt: HEAD for the size, then a GET of the missing range written as it arrives.</summary>
    private IEnumerator Attempt(int budget)
    {
        var transfer = new Transfer(this);

        // The finally also runs when the routine is stopped (its component ends): the file and requests close.
        string? failure;
        try
        {
            // The steps return texts instead of throwing because C# allows no yield return inside
            // a try that has a catch clause.
            failure = transfer.Open() ?? transfer.StartHead();
            if (failure is null)
            {
                while (!transfer.head!.IsDone)
                {
                    yield return null;
                }

                failure = transfer.ReadHead();
            }

            // An empty source has nothing to request, so it goes straight to Accept, which still
            // checks the digest of the empty file.
            if (failure is null && !transfer.isEmpty)
            {
                failure = transfer.StartGet();
                while (failure is null)
                {
                    (bool complete, failure) = transfer.Step();
                    if (complete)
                    {
                        break;
                    }

                    yield return null;
                }
            }

            // Accept runs only when no earlier step failed, so the first failure text is the one
            // reported.
            failure ??= transfer.Accept();
        }
        finally
        {
            transfer.Close();
        }

        // The outcome is reported after the finally because a retry opens the same temporary file,
        // and FileShare.None would refuse it while this attempt still held it.
        if (failure is null)
        {
            OnAttemptFinish();
        }
        else
        {
            // The budget counts this attempt too: a start value of 3 gives attempts with 3, 2 and
            // 1 left, and 0 still gives one.
            OnAttemptFailed(budget, failure);
        }
    }

    /// <summary>The state of one attempt. Every file-system error becomes a failure text; the streams close on every path.</summary>
    private sealed class Transfer(ResDownl download)
    {
        public WebTransfer? head;
        public bool isEmpty;
        private WebTransfer? _get;
        private FileStream? _file;
        /// <summary>
        /// Bytes now in the temporary file, including those kept from an earlier attempt; _offset
        /// counts only the bytes taken from the current response.
        /// </summary>
        private long _have;
        private long _total;
        private int _offset;
        private float _lastProgress;
        /// <summary>
        /// Time of the last rise in progress; the time-out is measured from here, so it limits
        /// silence and not the whole transfer.
        /// </summary>
        private float _watch;
        private bool _ranged;
        private bool _statusChecked;

        private Info info => download.info;

        public string? Open()
        {
            try
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(info.tempFile));
                if (dir is not null)
                {
                    Directory.CreateDirectory(dir);
                }

                // Resuming keeps the bytes already there; without it each attempt, also a retry,
                // truncates the file and starts from zero.
                _file = new FileStream(info.tempFile, download._isBreakContinue ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.Write, FileShare.None);
                _have = _file.Length;
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Origin + "file error(" + ex.Message + "), this = " + download;
            }
        }

        public string? StartHead()
        {
            if (ToUri(info.sourceFile) is not { } uri)
            {
                return Origin + "invalid source(request head failed), this = " + download;
            }

            head = WebTransfer.Head(uri, null, (int)download._timeOut);
            return null;
        }

        public string? ReadHead()
        {
            using (head)
            {
                if (head!.Error is { Length: > 0 } headError)
                {
                    return Origin + headError + "(request head failed), this = " + download;
                }

                if (head.ResponseHeaders?.GetValueOrDefault("Content-Length") is not { } length
                    || !int.TryParse(length, NumberStyles.Integer, CultureInfo.InvariantCulture, out int total) || total < 0)
                {
                    return Origin + "get head(Content-Length) failed, this = " + download;
                }

                _total = total;
            }

            // A kept file that already has the full size or more leaves no range to ask for, so it
            // is emptied and fetched again. With 400 of 1000 bytes kept, writing goes on at
            // position 400.
            return Restart(_have >= _total);
        }

        public string? StartGet()
        {
            // Remembered now because _have grows with each write; WriteNew needs to know whether
            // this request asked for a part only.
            _ranged = _have > 0;
            // With 400 of 1000 bytes kept this asks for bytes=400-1000. Byte positions count from
            // 0, so the end lies one past the last byte, and HTTP reads such an end as the end of
            // the file.
            KeyValuePair<string, string>[] headers = [KeyValuePair.Create("Range", "bytes=" + _have.ToString(CultureInfo.InvariantCulture) + "-" + _total.ToString(CultureInfo.InvariantCulture))];
            _get = WebTransfer.Get(ToUri(info.sourceFile)!, headers);
            _watch = KyTime.realtimeSinceStartup;
            _offset = 0;
            _lastProgress = 0f;
            return null;
        }

        /// <summary>One frame of the transfer: whether it is complete, or the failure.</summary>
        public (bool Complete, string? Failure) Step()
        {
            // Bytes may have arrived since the last step, so the final step writes once more
            // before it reports completion.
            if (_get!.IsDone || _have >= _total)
            {
                return (true, WriteNew());
            }

            // A time-out of zero or less switches this check off.
            if (download._timeOut > 0 && KyTime.realtimeSinceStartup - _watch >= download._timeOut)
            {
                return (false, Origin + "download failed(timeout), this = " + download);
            }

            return (false, WriteNew());
        }

        /// <summary>After the transfer: the GET's error, a wrong size or a wrong digest fail; else the file replaces the target.</summary>
        public string? Accept()
        {
            if (_get is { Error: { } getError })
            {
                return Origin + "load file failed(" + getError + "), this = " + download;
            }

            // The temporary file must be closed before it can be hashed, deleted or moved, as it
            // was opened without sharing.
            Close();
            try
            {
                if (_have != _total)
                {
                    // Too many bytes cannot be resumed, so the file goes. Too few are kept, so
                    // that the next attempt can ask for the rest.
                    if (_have > _total)
                    {
                        File.Delete(info.tempFile);
                    }

                    return Origin + "size is not match to Content-Length(" + _have + " of " + _total + "), this = " + download;
                }

                string? md5 = KyIO.GetMD5(info.tempFile);
                // A missing expected code counts as a mismatch. The file is deleted because
                // resuming from wrong bytes would fail the digest again.
                if (md5 is null || info.codeMD5 is null || !string.Equals(md5, info.codeMD5, StringComparison.OrdinalIgnoreCase))
                {
                    File.Delete(info.tempFile);
                    return Origin + "md5 is not match to _codeMD5, this = " + download;
                }

                string? targetDir = Path.GetDirectoryName(Path.GetFullPath(info.targetFile));
                if (targetDir is not null)
                {
                    Directory.CreateDirectory(targetDir);
                }

                File.Move(info.tempFile, info.targetFile, overwrite: true);
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Origin + "file error(" + ex.Message + "), this = " + download;
            }
        }

        /// <summary>
        /// Runs twice in an attempt that reaches the size check: once from Accept and once from the
        /// finally in Attempt.
        /// </summary>
        public void Close()
        {
            _file?.Dispose();
            _file = null;
            head?.Dispose();
            _get?.Dispose();
        }

        private static Uri? ToUri(string source)
        {
            // A source that is neither a web address nor a rooted path gives null. StartHead turns
            // that into a failure, which is why StartGet can rely on a result.
            if (KyIO.IsHttpPath(source))
            {
                return Uri.TryCreate(source, UriKind.Absolute, out Uri? web) ? web : null;
            }

            return Path.IsPathRooted(source) ? new Uri(Path.GetFullPath(source)) : null;
        }

        /// <summary>Empties the file when asked, places it at the bytes kept, and notes an empty source, which needs no GET.</summary>
        private string? Restart(bool empty)
        {
            try
            {
                if (empty)
                {
                    _file!.SetLength(0);
                    _have = 0;
                }

                _file!.Position = _have;
                isEmpty = _total == 0;
                return null;
            }
            catch (IOException ex)
            {
                return Origin + "file error(" + ex.Message + "), this = " + download;
            }
        }

        /// <summary>Writes the bytes that arrived since the last step, and reports a rising progress.</summary>
        private string? WriteNew()
        {
            int received = _get!.BytesReceived;
            if (received <= _offset)
            {
                return null;
            }

            // A server that ignores the range sends the whole file: start the file over rather than append it.
            if (_ranged && !_statusChecked)
            {
                // Checked once, at the first bytes; a later restart would wipe what this response
                // has already written.
                _statusChecked = true;
                if (_get.StatusCode == 200 && Restart(empty: true) is { } failure)
                {
                    return failure;
                }
            }

            try
            {
                // Only the part after _offset is read. After a restart _have is 0 and _offset
                // still 0, so the whole response lands at the start of the file.
                byte[] bytes = _get.ReadReceived(_offset);
                _file!.Write(bytes);
                _offset += bytes.Length;
                _have += bytes.Length;
            }
            catch (IOException ex)
            {
                return Origin + "file error(" + ex.Message + "), this = " + download;
            }

            // The total is above zero here, since an empty source never gets a GET. The kept bytes
            // count: 100 new ones after 400 of 1000 report 0.5.
            float progress = (float)_have / _total;
            if (progress > _lastProgress)
            {
                _watch = KyTime.realtimeSinceStartup;
                _lastProgress = progress;
                download.OnAttemptProgress(progress);
            }

            return null;
        }
    }
}
