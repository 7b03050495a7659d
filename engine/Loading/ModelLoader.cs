using Ky.Engine.Formats;
using Ky.Engine.Models;
using Ky.Engine.Support;

namespace Ky.Engine.Loading;

/// <summary>
/// Base of the model formats: loads a stream into a <see cref="KyModel"/> and saves a model to a file.
/// Both return their context at once; with the synchronous flag it is already done when they return.
/// </summary>
public partial class ModelLoader : Loader
{
    // The operations' own reactions to the format step, shared by every call.
    private static readonly Action<Context> s_loadFinish = context => context.OnFinish();
    private static readonly Action<Context> s_loadFailed = context => context.OnFailed(context.taskError);
    private static readonly Action<Context> s_saveFinish = context => EndSave(context).OnFinish();
    private static readonly Action<Context> s_saveFailed = context => EndSave(context).OnFailed(context.taskError);

    /// <summary>Reads the context's <c>data</c> into its <c>model</c>; nothing in the base.</summary>
    public virtual void LoadImp(Context context_)
    {
    }

    /// <summary>Writes the context's <c>model</c> into its <c>data</c>; nothing in the base.</summary>
    public virtual void SaveImp(Context context_)
    {
    }

    /// <summary>
    /// Reads <paramref name="data_"/> from its current position into <paramref name="model_"/>, or into a
    /// new model when it is null. The stream must stay open until the operation is done.
    /// </summary>
    public Context Load(Stream? data_, KyModel? model_, bool isSync_, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null)
    {
        var context = new Context(data_, model_, isSync_, onFinish_, onFailed_, onProgress_, s_loadFinish, s_loadFailed);
        LoadImp(context);
        return context;
    }

    /// <summary>
    /// Encodes <paramref name="model_"/> into the file at <paramref name="path_"/> (missing folders are
    /// made). The format writes straight into a temporary file beside it (the context's <c>data</c>, a
    /// <see cref="FileReplacement"/>), which replaces the file once the encoding has succeeded, so a failed
    /// save, of the encoding or of the write, leaves an earlier file whole and reports the failure.
    /// </summary>
    public Context Save(string path_, KyModel? model_, bool isSync_, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null)
    {
        ArgumentNullException.ThrowIfNull(path_);
        var context = new Context(null, model_, isSync_, onFinish_, onFailed_, onProgress_, s_saveFinish, s_saveFailed)
        {
            savePath = path_,
        };
        RunStep(context, c =>
        {
            c.data = new FileReplacement(path_);
            SaveImp(c);
        });
        return context;
    }

    /// <summary>Registers the model formats, in this order.</summary>
    internal static void InitLoader()
    {
        Register(new LoaderOBJ());
        Register(new LoaderSTL());
        Register(new LoaderOFF());
        Register(new LoaderMDL());
    }

    private static Context EndSave(Context context)
    {
        context.data?.Dispose();
        context.data = null;
        return context;
    }
}
