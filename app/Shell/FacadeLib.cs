using System.Text.Json.Nodes;
using Ky.Client.Framework;
using Platform.Runtime;

namespace Ky.App.Shell;

/// <summary>
/// The doorway between the module and the native host. Host messages arrive through the named entry
/// methods (FacadeLib.Messages.cs), are bound to the handlers of their kind at arrival and delivered by the
/// queue's next pass; calls out go to the host through <see cref="IHostBridge"/> (FacadeLib.Calls.cs). It
/// keeps three single scene handlers, three ordered handler sets and five one-shot answer slots.
/// </summary>
public sealed partial class FacadeLib : FacadeBase
{
    private Func? openSceneCallback;
    private Func? updateSceneCallback;
    private Func? closeSceneCallback;
    private Func? operateModelCallback;
    private Func? printOperateCallback;
    private Func? returnOperateCallback;
    private Func? photoAlbumsCallback;
    private Func? systemPopupsCallback;
    private Func? saveModelCallback;
    private Func? systemInfoCallback;
    private Func? signOSSPathCallback;

    /// <summary>The host's bridge, taken from <see cref="hostBridge"/> when the facade wakes; null: no host.</summary>
    private IHostBridge? androidJava;

    /// <summary>A handler of a host message or answer: the message text and its parsed JSON tree, either may be absent.</summary>
    public delegate void Func(string? text_, JsonNode? json_);

    private enum HandlerSet
    {
        OperateModel,
        PrintOperate,
        ReturnOperate,
    }

    /// <summary>The facade, from its wake until it is destroyed; null otherwise.</summary>
    public static FacadeLib? instance => Shared.instance;

    /// <summary>The host the next facade to wake talks to; null runs without a host (calls out do nothing).</summary>
    public static IHostBridge? hostBridge
    {
        get => Shared.host;
        set => Shared.host = value;
    }

    private static FacadeState Shared => PlatformRuntime.State.Slot<FacadeState>();

    public void OpenSceneCallback(Func? callback_) => openSceneCallback = callback_;

    public void UpdateSceneCallback(Func? callback_) => updateSceneCallback = callback_;

    public void CloseSceneCallback(Func? callback_) => closeSceneCallback = callback_;

    /// <summary>Appends <paramref name="handler_"/> to the operate-model set; a handler added twice runs twice.</summary>
    public void OperateModelCallback(Func? handler_) => operateModelCallback += handler_;

    /// <summary>Removes the most recently added occurrence of an equal handler (same method, same target).</summary>
    public void UnOperateModelCallback(Func? handler_) => operateModelCallback -= handler_;

    public void PrintOperateCallback(Func? handler_) => printOperateCallback += handler_;

    public void UnPrintOperateCallback(Func? handler_) => printOperateCallback -= handler_;

    public void ReturnOperateCallback(Func? handler_) => returnOperateCallback += handler_;

    public void UnReturnOperateCallback(Func? handler_) => returnOperateCallback -= handler_;

    protected override void Awake()
    {
        Shared.instance = this;
        androidJava = Shared.host;
    }

    protected override void Start()
    {
        Application.RunInBackground = true;
        OnEngineInitFinish();
    }

    protected override void OnDestroy()
    {
        Call("vexaStopRunning", null);
        if (ReferenceEquals(Shared.instance, this))
        {
            Shared.instance = null;
        }
    }

    /// <summary>
    /// Runs one bound event: a single handler or answer callback with (text, tree), or a handler set whose
    /// handlers still registered now run in registration order, each guarded so that one failing does not
    /// starve the rest.
    /// </summary>
    protected override void InvokeEvent(object func_, object? arg1_, object? arg2_, object? arg3_, object? arg4_)
    {
        switch (func_)
        {
            case Func handler:
                handler(arg2_ as string, arg3_ as JsonNode);
                break;
            case BoundSet bound:
                RunSet(bound, arg2_ as string, arg3_ as JsonNode);
                break;
        }
    }

    private Func? Current(HandlerSet set) => set switch
    {
        HandlerSet.OperateModel => operateModelCallback,
        HandlerSet.PrintOperate => printOperateCallback,
        _ => returnOperateCallback,
    };

    private void RunSet(BoundSet bound, string? text, JsonNode? tree)
    {
        int answersBefore = _returnAnswers;
        if (bound.handlers is not null)
        {
            // Each handler is checked against the set as it is at its turn, so one removed since arrival (also
            // by an earlier handler of this delivery) is skipped; equal handlers are matched one for one.
            var ran = new List<Func>();
            foreach (Func handler in bound.handlers.GetInvocationList().Cast<Func>())
            {
                int registered = Current(bound.set)?.GetInvocationList().Count(handler.Equals) ?? 0;
                if (registered <= ran.Count(handler.Equals))
                {
                    continue;
                }

                ran.Add(handler);
                try
                {
                    handler(text, tree);
                }
                catch (Exception ex)
                {
                    KyDbg.Error("KyClient -> FacadeLib -> InvokeEvent -> a ", bound.set, " handler failed, error = ", ex);
                }
            }
        }

        if (bound.set == HandlerSet.ReturnOperate && _returnAnswers == answersBefore)
        {
            // The host waits for an answer: with no back handler answering, it may leave.
            KyDbg.Log("KyClient -> FacadeLib -> ReturnOperate -> no back handler answered; the host may leave");
            OnReturnOperate(ReturnLeave);
        }
    }

    /// <summary>A handler set as registered when its message arrived.</summary>
    private sealed class BoundSet(HandlerSet set_, Func? handlers_)
    {
        public readonly HandlerSet set = set_;
        public readonly Func? handlers = handlers_;
    }

    private sealed class FacadeState
    {
        public FacadeLib? instance;
        public IHostBridge? host;
    }
}
