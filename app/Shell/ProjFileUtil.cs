using System.Text;
using Ky.Client.Framework;
using Ky.Engine.Support;
using Ky.Engine.Values;

namespace Ky.App.Shell;

/// <summary>
/// Writes a mode's project file: a byte array as it is, in line on the caller's thread, or an object's JSON
/// text with its UTF-8 length in front (7 bits a byte, lowest first) on a worker-thread task. Files go to a
/// temporary name beside the target and then replace it (<see cref="KyIO.CreateFile(string, byte[], int, int)"/>),
/// so a failed save leaves an earlier file whole.
/// </summary>
public static class ProjFileUtil
{
    private const string LogName = "KyClient -> ProjFileUtil -> ";

    /// <summary>
    /// Writes <paramref name="data_"/> to <paramref name="path_"/> (its folder made when missing) before it
    /// returns; then <paramref name="onFinish_"/> runs, or on a failure <paramref name="onFailed_"/> with the reason.
    /// </summary>
    public static void SaveProjectFile(string path_, byte[] data_, Action<SaveContext>? onFinish_ = null, Action<SaveContext>? onFailed_ = null, Action<SaveContext>? onProgress_ = null) =>
        InvokeTask(WriteBytes, new SaveContext(path_, data_, onFinish_, onFailed_, onProgress_), isSync_: true);

    /// <summary>
    /// Starts writing the JSON text of <paramref name="data_"/>, length first, to <paramref name="path_"/> on a
    /// worker-thread task and returns at once. The callbacks run on that thread, so they must not touch engine
    /// objects, and the object must stay as it is until one of them has run.
    /// </summary>
    public static void SaveProjectFile(string path_, object data_, Action<SaveContext>? onFinish_ = null, Action<SaveContext>? onFailed_ = null, Action<SaveContext>? onProgress_ = null) =>
        InvokeTask(WriteJson, new SaveContext(path_, data_, onFinish_, onFailed_, onProgress_), isSync_: false);

    /// <summary>Runs <paramref name="action_"/> with the context at once when <paramref name="isSync_"/>, otherwise on a new task.</summary>
    public static void InvokeTask(Action<SaveContext> action_, SaveContext args_, bool isSync_)
    {
        ArgumentNullException.ThrowIfNull(action_);
        if (isSync_)
        {
            action_(args_);
            return;
        }

        // Nobody awaits the task: what a callback throws is logged here instead of being lost with it.
        _ = Task.Run(() =>
        {
            try
            {
                action_(args_);
            }
            catch (Exception ex)
            {
                KyDbg.Error(LogName, "InvokeTask -> the save's callback failed, path = ", args_?.path, ", error = ", ex);
            }
        });
    }

    private static void WriteBytes(SaveContext context) => Write(context, data => data as byte[] ?? throw new ArgumentException("the byte form takes a byte array"));

    private static void WriteJson(SaveContext context) => Write(context, data =>
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            // A string with its UTF-8 byte count in front, 7 bits a byte, lowest group first.
            writer.Write(JsonText.Write(data));
        }

        return buffer.ToArray();
    });

    /// <summary>Encodes and writes; a failure of either reaches onFailed with the exception's full text, and onFinish runs outside the guard.</summary>
    private static void Write(SaveContext context, Func<object?, byte[]> encode)
    {
        ArgumentNullException.ThrowIfNull(context);
        string? failure = null;
        try
        {
            byte[] bytes = encode(context.data);
            if (!KyIO.CreateFile(context.path, bytes, 0, bytes.Length))
            {
                failure = $"the project file cannot be written, path = {context.path}";
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            failure = ex.ToString();
        }

        if (failure is not null)
        {
            KyDbg.Error(LogName, "SaveProjectFile -> ", failure);
            context.OnFailed(failure);
            return;
        }

        context.OnFinish();
    }

    /// <summary>One save: where, what, its last progress and failure text, and its callbacks (each may be absent).</summary>
    public sealed class SaveContext
    {
        public string path;
        public object? data;
        public float progress;
        public string? error;
        public Action<SaveContext>? onFinish;
        public Action<SaveContext>? onFailed;
        public Action<SaveContext>? onProgress;

        public SaveContext(string path_, object? data_, Action<SaveContext>? onFinish_ = null, Action<SaveContext>? onFailed_ = null, Action<SaveContext>? onProgress_ = null)
        {
            path = path_;
            data = data_;
            onFinish = onFinish_;
            onFailed = onFailed_;
            onProgress = onProgress_;
        }

        public void OnFinish() => onFinish?.Invoke(this);

        public void OnFailed(string text_)
        {
            error = text_;
            onFailed?.Invoke(this);
        }

        public void OnProgress(float progress_)
        {
            progress = progress_;
            onProgress?.Invoke(this);
        }
    }
}
