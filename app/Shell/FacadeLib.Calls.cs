using Ky.Client.Framework;

namespace Ky.App.Shell;

// The calls out to the host. Without a host each does nothing; a request still stores its answer callback first.
public sealed partial class FacadeLib
{
    /// <summary>The back answer that lets the host leave at once.</summary>
    public const string ReturnLeave = "{\"value\":true}";

    /// <summary>The back answer of a view that handles the back itself.</summary>
    public const string ReturnStay = "{\"value\":false}";

    // Back answers given so far; the back delivery compares it to tell whether a handler answered.
    private int _returnAnswers;

    public void OnEngineInitFinish() => Call("engineInitFinish", null);

    public void OnEngineInitFailed() => Call("engineInitFailed", null);

    public void OnSceneLoadFinish() => Call("sceneLoadFinish", null);

    public void OnSceneUnLoadFinish() => Call("sceneUnLoadFinish", null);

    public void OnSwitchAppWindow() => Call("switchAppWindow", null);

    /// <summary>Reports saved works (a <see cref="SaveModelVo"/> text); the host's "SaveModelFinish" goes to <paramref name="callback_"/>.</summary>
    public void OnSaveModelWorks(string? json_, Func? callback_)
    {
        Request(ref saveModelCallback, callback_, nameof(OnSaveModelWorks));
        Call("saveModelWorks", json_);
    }

    public void OnPrintModelWorks(string? json_) => Call("printModelWorks", json_);

    /// <summary>Asks for photos; the host's "PhotoAlbumsFinish" goes to <paramref name="callback_"/>.</summary>
    public void OnPhotoAlbums(string? json_, Func? callback_)
    {
        Request(ref photoAlbumsCallback, callback_, nameof(OnPhotoAlbums));
        Call("photoAlbums", json_);
    }

    /// <summary>Asks the host for a dialog; its "SystemPopupsFinish" goes to <paramref name="callback_"/>.</summary>
    public void OnOpenPopups(string? json_, Func? callback_)
    {
        Request(ref systemPopupsCallback, callback_, nameof(OnOpenPopups));
        Call("openPopups", json_);
    }

    public void OnShowOrHideLoding(string? json_) => Call("showOrHideLoding", json_);

    /// <summary>Asks for the device's signal and battery levels; "GetSystemInfoFinish" goes to <paramref name="callback_"/>.</summary>
    public void OnGetSystemInfo(Func? callback_)
    {
        Request(ref systemInfoCallback, callback_, nameof(OnGetSystemInfo));
        Call("getSystemInfo", null);
    }

    /// <summary>Asks the host to sign a path (an object with "path"); "SignOssPathFinish" goes to <paramref name="callback_"/>.</summary>
    public void OnSignOssPath(Func? callback_, string? json_)
    {
        Request(ref signOSSPathCallback, callback_, nameof(OnSignOssPath));
        Call("signOssPath", json_);
    }

    public void OnSelectUpdateModel(string? json_) => Call("selectUpdateModel", json_);

    public void OnSendModelBatch(string? json_) => Call("sendModelBatch", json_);

    public void OnSystemShake() => Call("systemShake", null);

    public void OnBuyElectronics(string? json_) => Call("buyElectronics", json_);

    /// <summary>Answers the host's back request with <see cref="ReturnLeave"/> or <see cref="ReturnStay"/>.</summary>
    public void OnReturnOperate(string? json_)
    {
        _returnAnswers++;
        Call("onReturnOperate", json_);
    }

    /// <summary>Stores a request's callback; one still waiting is replaced, and its answer will reach the new one.</summary>
    private static void Request(ref Func? slot, Func? callback, string method)
    {
        if (slot is not null)
        {
            KyDbg.Warning("KyClient -> FacadeLib -> ", method, " -> replaces a request still waiting for its answer");
        }

        slot = callback;
    }

    private void Call(string method, string? json) => androidJava?.Call(method, json);
}
