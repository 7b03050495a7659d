using Ky.Engine.Formats;
using Ky.Engine.Models;

namespace Ky.Engine.Loading;

/// <summary>Base of the clip formats: loads a stream into a <see cref="KyClips"/> picture grid.</summary>
public partial class ClipsLoader : Loader
{
    // The operation's own reactions to the format step, shared by every load.
    private static readonly Action<Context> s_loadFinish = context => context.OnFinish();
    private static readonly Action<Context> s_loadFailed = context => context.OnFailed(context.taskError);

    /// <summary>Reads the context's <c>data</c> into its <c>clips</c>; nothing in the base.</summary>
    public virtual void LoadImp(Context context_)
    {
    }

    /// <summary>
    /// Reads <paramref name="data_"/> from its current position into <paramref name="clips_"/>, or into
    /// new clips when it is null. The stream must stay open until the operation is done.
    /// </summary>
    public Context Load(Stream? data_, KyClips? clips_, bool isSync_, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null, Action<Context>? onProgress_ = null)
    {
        var context = new Context(data_, clips_, isSync_, onFinish_, onFailed_, onProgress_, s_loadFinish, s_loadFailed);
        LoadImp(context);
        return context;
    }

    /// <summary>Registers the clip formats, in this order.</summary>
    internal static void InitLoader() => Register(new LoaderGIF());
}
