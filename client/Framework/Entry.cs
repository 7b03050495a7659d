using Ky.Client.Services;
using Ky.Engine;
using Ky.Engine.Support;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// The entry scene's component: when it wakes it keeps its object for the whole run, starts the engine
/// library, the debug logger and the frame-rate meter on it, copies its switches into the framework's
/// settings, starts the script kinds, and then preloads and makes its script as every scene script does.
/// </summary>
public class Entry : SceneScript
{
    public bool dbgEnable = true;

    public bool dbgEnableLOG = true;

    public bool dbgEnableNotifierLOG = true;

    public bool resLoadFromEditor = true;

    /// <summary>Keep running while the window is in the background.</summary>
    public bool runInBackground;

    public LayerMask uiCullLayerMask;

    public LayerMask captureLayerMask;

    public string? scriptNativePath;

    public string? scriptLuaPath;

    /// <summary>The language tables' root folder, given to <see cref="Language.Init"/> when set.</summary>
    public string? languagePath;

    protected override void Awake()
    {
        SceneManager.KeepAcrossLoads(SceneObject);
        KyEngine.Init(SceneObject);
        var logger = KyDbg.Init(SceneObject);
        KyFps.Init(SceneObject);

        logger.enableDBG = dbgEnable;
        logger.enableLOG = dbgEnableLOG;
        NotifierManager.enableLOG = dbgEnableNotifierLOG;
        ResConst.isLoadFromEditor = resLoadFromEditor;
        Application.RunInBackground = runInBackground;
        GuiBase.cullLayerMask = uiCullLayerMask;
        KyClipCapture.captureLayerMask = captureLayerMask;

        if (!string.IsNullOrEmpty(scriptLuaPath))
        {
            LuaInstance.Init(scriptLuaPath);
        }

        if (!string.IsNullOrEmpty(scriptNativePath))
        {
            NativeInstance.Init(scriptNativePath);
        }

        if (!string.IsNullOrEmpty(languagePath))
        {
            Language.Init(languagePath);
        }

        base.Awake();
    }
}
