using System.Text.Json.Nodes;
using Ky.Client.Framework;
using Ky.Client.Services;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// The scene manager, a ctrl script of the entry scene: it takes the host's open, update and close messages,
/// keeps the records of the open scenes (<see cref="DataModel"/>), loads each scene additively beside the
/// entry scene, tells the host when a scene has loaded and when it is gone, and tells the mode views about
/// updates and closes through the notifier. Only one scene is open at a time: an open while one is open
/// closes it instead.
/// </summary>
public class SceneManageCtrl : NativeScript
{
    private const string LogName = "KyClient -> SceneManageCtrl -> ";

    /// <summary>The launcher view, hidden while a scene is open.</summary>
    private const string EntryUIMainView = nameof(EntryUIMainView);

    /// <summary>The status bar view, hidden when a scene closes.</summary>
    private const string EntryUISystemView = nameof(EntryUISystemView);

    // The scene loader's request of each record, by scene name: it tells whether a freed scene had loaded.
    private readonly Dictionary<string, ResScene.Context> _requests = new(StringComparer.Ordinal);

    public string identifier => nameof(SceneManageCtrl);

    public Notifier[] notification => [new Notifier(Notify.Scene.View.CloseScene, OnNotifyCloseScene)];

    private static Dictionary<string, SceneItemVo> Records => DataModel.data.scene.sceneDict;

    /// <summary>Opens the scene of the host's message, unless a scene is open: then every open scene is freed and this open is dropped.</summary>
    public void AppOpenScene(string? json_, JsonNode? args_)
    {
        KyDbg.Log(LogName, "AppOpenScene ->App打开场景：", json_);
        KyDbg.DbgTickSet();
        KyDbg.Log(LogName, "AppOpenScene ->当前场景数量：", SceneManager.SceneCount);
        if (Records.Count > 0)
        {
            foreach (SceneItemVo open in Records.Values.ToArray())
            {
                KyDbg.Log(LogName, "AppOpenScene ->当前激活的场景：", open.name);
                FreeScene(open.path);
            }

            KyDbg.Warning(LogName, "AppOpenScene -> a scene was open: it is closed, and this open is dropped: ", json_);
            return;
        }

        // Throws before any record is made when the message cannot be opened.
        SceneItemVo scene = DataTrans.TransSceneData(json_);
        if (!string.IsNullOrEmpty(scene.config))
        {
            DataTrans.TransConf(scene);
        }

        KyDbg.DbgTickEnd(LogName + "AppOpenScene ->解析场景参数耗时：", true);
        ResScene.Context request = ResScene.Load(scene.path!, false, true, null, null, null, SceneLoadFailed, SceneLoadProgress, SceneLoadFinish, SceneUnLoadFinish);
        if (Records.TryGetValue(scene.name!, out SceneItemVo? still) && ReferenceEquals(still, scene))
        {
            _requests[scene.name!] = request;
        }
    }

    /// <summary>Refreshes the record of an open scene from the host's message and posts the update; a scene that is not open is ignored.</summary>
    public void AppUpdateScene(string? json_, JsonNode? args_)
    {
        KyDbg.Log(LogName, "AppUpdateScene ->App更新场景：", json_);
        OpenSceneVo message = DataTrans.ReadOpenScene(json_);
        if (message.sceneName is null || !Records.ContainsKey(message.sceneName))
        {
            KyDbg.Log(LogName, "AppUpdateScene -> the scene is not open; the update is ignored: ", message.sceneName);
            return;
        }

        SceneItemVo scene = DataTrans.TransSceneData(message);
        if (!string.IsNullOrEmpty(scene.config))
        {
            DataTrans.TransConf(scene);
        }

        Post(Notify.Scene.View.UpdateScene, new NotifierParam("sceneInfo", scene));
    }

    /// <summary>Posts the close of the open scene the host names; the close notification frees it.</summary>
    public void AppCloseScene(string? json_, JsonNode? args_)
    {
        KyDbg.Log(LogName, "AppCloseScene ->App关闭场景：", json_);
        string name = args_?["sceneName"] is JsonValue value && value.TryGetValue(out string? text)
            ? text
            : throw new InvalidDataException(LogName + "AppCloseScene -> the message has no text \"sceneName\"");
        if (!Records.TryGetValue(name, out SceneItemVo? scene))
        {
            return;
        }

        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", scene));
    }

    /// <summary>Frees the scene of the posted "sceneInfo"; its unload is reported when the engine has unloaded it.</summary>
    public void OnNotifyCloseScene(NotifierParam? param_)
    {
        // The screen's orientation would be set to portrait here; a desktop window has none to set.
        SceneItemVo? scene = param_?["sceneInfo"].As<SceneItemVo>();
        if (scene is null)
        {
            KyDbg.Warning(LogName, "OnNotifyCloseScene -> the close names no scene record; nothing is freed");
            return;
        }

        FreeScene(scene.path);
        KyDbg.Log(LogName, "OnNotifyCloseScene ->回收场景：", scene.path);
    }

    public void SceneLoadProgress(ResScene.Context context_)
    {
    }

    /// <summary>The engine has loaded a scene: the launcher hides and the host hears of it (the previews tell it themselves once their models show).</summary>
    public void SceneLoadFinish(ResScene.Context context_)
    {
        string name = context_.resScene.name;
        if (!Records.ContainsKey(name))
        {
            return;
        }

        ViewManager.Hide(EntryUIMainView);
        if (name is not (Constant.SCENE_MODPREVIEW or Constant.SCENE_PRINTPREVIEW))
        {
            FacadeLib.instance?.OnSceneLoadFinish();
        }

        KyDbg.DbgTickEnd(LogName + "SceneLoadFinish ->加载场景总耗时：", true);
        KyDbg.Log(LogName, "SceneLoadFinish ->场景加载完成回调：", name);
    }

    /// <summary>The engine has unloaded a scene: its record goes and the host hears that it is gone.</summary>
    public void SceneUnLoadFinish(ResScene.Context context_)
    {
        if (Records.TryGetValue(context_.resScene.name, out SceneItemVo? scene))
        {
            SceneGone(scene);
        }
    }

    /// <summary>A scene failed to load: the host hears that it is gone, as after an unload, so that the next open is handled.</summary>
    private void SceneLoadFailed(ResScene.Context context_)
    {
        if (Records.TryGetValue(context_.resScene.name, out SceneItemVo? scene))
        {
            KyDbg.Error(LogName, "SceneLoadFailed -> the scene ", scene.name, " could not be loaded, error = ", context_.error);
            SceneGone(scene);
        }
    }

    /// <summary>
    /// Frees the scene of <paramref name="path"/> and every other scene that is not resident. A scene freed
    /// before its load completed never reports an unload, so it is reported gone at once.
    /// </summary>
    private void FreeScene(string? path)
    {
        ResScene.Free(path);
        foreach ((string name, ResScene.Context request) in _requests.ToArray())
        {
            if (request.resScene.operST == ResScene.OperST.Dispose && !request.resScene.isLoaded && Records.TryGetValue(name, out SceneItemVo? scene))
            {
                KyDbg.Log(LogName, "FreeScene -> ", name, " was freed before it loaded");
                SceneGone(scene);
            }
        }
    }

    /// <summary>The launcher shows again, the status bar hides, the host hears ["switchAppWindow"] "sceneUnLoadFinish", and the record goes.</summary>
    private void SceneGone(SceneItemVo scene)
    {
        ViewManager.Show(EntryUIMainView);
        ViewManager.Hide(EntryUISystemView);
        if (scene.isFull)
        {
            FacadeLib.instance?.OnSwitchAppWindow();
        }

        FacadeLib.instance?.OnSceneUnLoadFinish();
        Records.Remove(scene.name!);
        _requests.Remove(scene.name!);
        KyDbg.Log(LogName, "SceneUnLoadFinish ->场景卸载完成回调：", scene.name, "  ->scene.full：", scene.isFull ? "True" : "False");
    }

    private void Start()
    {
        if (FacadeLib.instance is not { } facade)
        {
            KyDbg.Error(LogName, "Start -> there is no host facade; scene messages reach no one");
            return;
        }

        facade.OpenSceneCallback(AppOpenScene);
        facade.UpdateSceneCallback(AppUpdateScene);
        facade.CloseSceneCallback(AppCloseScene);
    }

    private void OnDestroy() => KyDbg.Log(LogName, "OnDestroy -> the engine process is ending");
}
