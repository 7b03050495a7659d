using System.Globalization;
using System.Text.Json.Nodes;
using Ky.Client.Framework;
using Ky.Engine.Values;

namespace Ky.App.Shell;

/// <summary>
/// Host dialogs and the host's loading overlay: the module draws none of them, it sends their description
/// to the host and routes a message dialog's answer to its confirm or cancel handler.
/// </summary>
public static class PopupsFacede
{
    // The print tips' answer callback: the same object every time, doing nothing.
    private static readonly FacadeLib.Func s_ignoreAnswer = static (_, _) => { };

    /// <summary>
    /// Asks for a message dialog with the given buttons. Its answer's "state" "Ok" calls
    /// <paramref name="confiremHandle_"/>, "Er" calls <paramref name="cancelHandle_"/>, anything else neither.
    /// </summary>
    public static void ShowMsgPopups(
        string? title_,
        string? content_,
        bool isCancelBt_,
        bool isConfirmBt_,
        bool isCloseBt_,
        FacadeLib.Func? confiremHandle_,
        FacadeLib.Func? cancelHandle_)
    {
        var popups = new Popups
        {
            type = nameof(Constant.PopupsType.message),
            title = title_,
            content = content_,
            data = string.Empty,
            isCancel = isCancelBt_,
            isConfirm = isConfirmBt_,
            isClose = isCloseBt_,
        };
        Open(nameof(ShowMsgPopups), JsonText.Write(popups), (text, tree) =>
        {
            switch (StateOf(tree))
            {
                case Constant.CODE_OK:
                    confiremHandle_?.Invoke(text, tree);
                    break;
                case Constant.CODE_ER:
                    cancelHandle_?.Invoke(text, tree);
                    break;
            }
        });
    }

    /// <summary>Asks for the print-size tips; sizes other than <paramref name="defSize_"/> are cut to 5 decimals. The answer is ignored.</summary>
    public static void ShowPrintTipsPopups(float minSize_, float maxSize_, string? defSize_, float curSize_)
    {
        var data = new PrintData
        {
            curSize = Cut(curSize_),
            defSize = defSize_,
            minSize = Cut(minSize_),
            maxSize = Cut(maxSize_),
        };
        var popups = new Popups
        {
            type = nameof(Constant.PopupsType.printTips),
            title = string.Empty,
            content = string.Empty,
            data = JsonText.Write(data),
        };
        Open(nameof(ShowPrintTipsPopups), JsonText.Write(popups), s_ignoreAnswer);
    }

    /// <summary>Shows or hides the host's loading overlay with no progress or text and back allowed, as the mode views use it.</summary>
    public static void ShowLoading(bool state_) => ShowLodingPopups(state_, -1, -1, true);

    /// <summary>Shows or hides the host's loading overlay; <paramref name="textCode_"/> is a <see cref="Constant.PopupsTextType"/> or −1.</summary>
    public static void ShowLodingPopups(bool state_, float progress_, int textCode_, bool backClose_)
    {
        var loading = new Loading { state = state_, textCode = textCode_, progress = progress_, backClose = backClose_ };
        if (FacadeLib.instance is { } facade)
        {
            facade.OnShowOrHideLoding(JsonText.Write(loading));
        }
        else
        {
            NoFacade(nameof(ShowLodingPopups));
        }
    }

    private static void Open(string method, string json, FacadeLib.Func answer)
    {
        if (FacadeLib.instance is { } facade)
        {
            facade.OnOpenPopups(json, answer);
        }
        else
        {
            NoFacade(method);
        }
    }

    private static void NoFacade(string method) =>
        KyDbg.Warning("KyClient -> PopupsFacede -> ", method, " -> there is no host facade; nothing is shown");

    private static string Cut(float size) => MathUtil.DecimalsRetain(size, 5).ToString(CultureInfo.InvariantCulture);

    /// <summary>The answer's string "state", or null when it has none.</summary>
    private static string? StateOf(JsonNode? tree) =>
        tree is JsonObject answer && answer["state"] is JsonValue state && state.TryGetValue(out string? text) ? text : null;

    /// <summary>The argument of "openPopups".</summary>
    public sealed class Popups
    {
        /// <summary>A <see cref="Constant.PopupsType"/> name.</summary>
        public string? type;
        public string? title;
        public string? content;

        /// <summary>"" for a message; the JSON text of a <see cref="PrintData"/> for print tips.</summary>
        public string? data;
        public bool isCancel;
        public bool isConfirm;
        public bool isClose;
    }

    /// <summary>The print sizes of a model, as decimal texts.</summary>
    public sealed class PrintData
    {
        public string? curSize;
        public string? defSize;
        public string? minSize;
        public string? maxSize;
    }

    /// <summary>The argument of "showOrHideLoding".</summary>
    public sealed class Loading
    {
        public bool state;

        /// <summary>A <see cref="Constant.PopupsTextType"/> value, or −1 for no text.</summary>
        public int textCode;

        /// <summary>Progress shown on the overlay; −1 for none.</summary>
        public float progress;
        public bool backClose;
    }
}
