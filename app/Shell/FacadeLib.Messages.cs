using System.Text.Json;
using System.Text.Json.Nodes;
using Ky.Client.Framework;

namespace Ky.App.Shell;

// The host messages in: each is parsed inside the host's call, bound to its handlers and queued.
public sealed partial class FacadeLib
{
    private static readonly JsonDocumentOptions s_parseOptions = new() { AllowDuplicateProperties = false };

    private static readonly Dictionary<string, Action<FacadeLib, string?>> s_messages = new(StringComparer.Ordinal)
    {
        [nameof(OpenScene)] = static (f, t) => f.OpenScene(t),
        [nameof(UpdateScene)] = static (f, t) => f.UpdateScene(t),
        [nameof(CloseScene)] = static (f, t) => f.CloseScene(t),
        [nameof(OperateModel)] = static (f, t) => f.OperateModel(t),
        [nameof(PrintOperate)] = static (f, t) => f.PrintOperate(t),
        [nameof(ReturnOperate)] = static (f, t) => f.ReturnOperate(t),
        [nameof(PhotoAlbumsFinish)] = static (f, t) => f.PhotoAlbumsFinish(t),
        [nameof(SystemPopupsFinish)] = static (f, t) => f.SystemPopupsFinish(t),
        [nameof(SaveModelFinish)] = static (f, t) => f.SaveModelFinish(t),
        [nameof(GetSystemInfoFinish)] = static (f, t) => f.GetSystemInfoFinish(t),
        [nameof(SignOssPathFinish)] = static (f, t) => f.SignOssPathFinish(t),
    };

    /// <summary>The names of the host messages, as the host calls them.</summary>
    public static IReadOnlyCollection<string> messageNames => s_messages.Keys;

    /// <summary>Delivers the host message <paramref name="method_"/> by name; false (and nothing done) for a name that is none.</summary>
    public bool Receive(string method_, string? text_)
    {
        if (!s_messages.TryGetValue(method_, out Action<FacadeLib, string?>? entry))
        {
            return false;
        }

        entry(this, text_);
        return true;
    }

    public void OpenScene(string? text_) => Arrive(nameof(OpenScene), text_, openSceneCallback);

    public void UpdateScene(string? text_) => Arrive(nameof(UpdateScene), text_, updateSceneCallback);

    public void CloseScene(string? text_) => Arrive(nameof(CloseScene), text_, closeSceneCallback);

    public void OperateModel(string? text_) => Arrive(nameof(OperateModel), text_, new BoundSet(HandlerSet.OperateModel, operateModelCallback));

    public void PrintOperate(string? text_) => Arrive(nameof(PrintOperate), text_, new BoundSet(HandlerSet.PrintOperate, printOperateCallback));

    /// <summary>The host's back request: the text is ignored, every back handler gets neither text nor tree.</summary>
    public void ReturnOperate(string? text_) =>
        PushEvent(new BoundSet(HandlerSet.ReturnOperate, returnOperateCallback), string.Empty, null, null, null);

    public void PhotoAlbumsFinish(string? text_) => Answer(nameof(PhotoAlbumsFinish), text_, ref photoAlbumsCallback);

    public void SystemPopupsFinish(string? text_) => Answer(nameof(SystemPopupsFinish), text_, ref systemPopupsCallback);

    public void SaveModelFinish(string? text_) => Answer(nameof(SaveModelFinish), text_, ref saveModelCallback);

    public void GetSystemInfoFinish(string? text_) => Answer(nameof(GetSystemInfoFinish), text_, ref systemInfoCallback);

    public void SignOssPathFinish(string? text_) => Answer(nameof(SignOssPathFinish), text_, ref signOSSPathCallback);

    /// <summary>
    /// Parses <paramref name="text"/>; a text that is no JSON is logged naming the message and gives false,
    /// so that nothing is queued and nothing is thrown into the host's call.
    /// </summary>
    private static bool TryParse(string method, string? text, out JsonNode? tree)
    {
        tree = null;
        try
        {
            tree = JsonNode.Parse(text ?? throw new JsonException("no text"), documentOptions: s_parseOptions);
            return true;
        }
        catch (JsonException ex)
        {
            KyDbg.Error("KyClient -> FacadeLib -> ", method, " -> the host's text is no JSON and is dropped, error = ", ex.Message);
            return false;
        }
    }

    /// <summary>Queues a message for the handler (or handler set) registered now; an empty one is dropped at delivery.</summary>
    private void Arrive(string method, string? text, object? bound)
    {
        if (TryParse(method, text, out JsonNode? tree))
        {
            PushEvent(bound, string.Empty, text, tree, null);
        }
    }

    /// <summary>
    /// An answer takes the callback out of its slot at arrival, so each request is answered once; an answer
    /// that finds the slot empty (a duplicate, a late answer, an answer nothing asked for) is logged and dropped.
    /// </summary>
    private void Answer(string method, string? text, ref Func? slot)
    {
        if (!TryParse(method, text, out JsonNode? tree))
        {
            return;
        }

        Func? callback = slot;
        slot = null;
        if (callback is null)
        {
            KyDbg.Warning("KyClient -> FacadeLib -> ", method, " -> no request waits for this answer; it is dropped");
            return;
        }

        PushEvent(callback, string.Empty, text, tree, null);
    }
}
