using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Widgets;

namespace Ky.App.Shell;

/// <summary>
/// The launcher: a button per scene, each sending the scene's sample OpenScene message through the facade as
/// the host would, then hiding the launcher. The scene manager shows it again when the scene is gone.
/// </summary>
public class EntryUIMainView : NativeViewScript
{
    /// <summary>The reference of the group holding the buttons.</summary>
    public const string TestButtons = "TestBtns";

    /// <summary>The science scene's configuration resource.</summary>
    public const string ScienceConfigPath = "ResDB/Scene/Science/Science.json.ab";

    /// <summary>The knead scene's configuration resource.</summary>
    public const string KneadConfigPath = "ResDB/Scene/Knead/Knead.json.ab";

    /// <summary>The doll scene's configuration resource.</summary>
    public const string DollConfigPath = "ResDB/Scene/Doll/Doll.json.ab";

    /// <summary>The pottery scene's configuration resource.</summary>
    public const string PotteryConfigPath = "ResDB/Scene/Pottery/Pottery.json.ab";

    private const string LogName = "KyClient -> EntryUIMainView -> ";

    /// <summary>Keeps the button group on; the desktop has no host to open scenes, so its entry scene sets it.</summary>
    public bool keepTestBtns = true;

    public string identifier => nameof(EntryUIMainView);

    public Notifier[] notification => [];

    /// <summary>The operations and the reference names of the buttons bound to them, in the launcher's order.</summary>
    public IReadOnlyList<(string Button, Action Click)> Operations =>
    [
        ("PrintPreview", OnClickPrintPreview),
        ("ModPreview", OnClickTestShowModelPortrait),
        ("Pottery", OnClickPottery),
        ("Knead", OnClickKnead),
        ("Doll", OnClickDoll),
        ("Science", OnClickScience),
        ("TestA", OnClickTestA),
        ("TestB", OnClickTestB),
        ("TestC", OnClickTestC),
    ];

    public void Start()
    {
        ViewData.entryCamera = Sibling("Camera")?.GetComponent<Camera>();
        GetRefGo(TestButtons)?.SetActive(keepTestBtns);
        foreach ((string name, Action click) in Operations)
        {
            GetRef<Button>(name)?.OnClick.AddListener(click);
        }
    }

    public void OnClickTestA() => Open("TestA");

    public void OnClickTestB() => Open("TestB");

    public void OnClickTestC() => Open("TestC");

    public void OnClickTestShowModelPortrait()
    {
        KyDbg.Log(LogName, "OnClickTestShowModelPortrait -> persistent data folder: ", AppFolders.Storage);
        Open("ModPreview");
    }

    /// <summary>Opens the science scene with the text of its configuration resource; nothing is sent when that fails to load.</summary>
    public void OnClickScience() => OpenWithConfig(Constant.SCENE_SCIENCE, ScienceConfigPath);

    /// <summary>Sends the doll sample's open (it names the avatar package) with the text of its configuration resource.</summary>
    public void OnClickDoll() => Open(Constant.SCENE_DOLL, DollConfigPath);

    /// <summary>Opens the knead scene with the text of its configuration resource; nothing is sent when that fails to load.</summary>
    public void OnClickKnead() => OpenWithConfig(Constant.SCENE_KNEAD, KneadConfigPath);

    /// <summary>Sends the pottery sample's open with the text of its configuration resource; nothing is sent when either is missing.</summary>
    public void OnClickPottery() => Open(Constant.SCENE_POTTERY, PotteryConfigPath);

    public void OnClickPrintPreview() => Open("PrintPreview");

    /// <summary>
    /// Sends the scene's sample open, with the text of <paramref name="configPath_"/> as its configuration when
    /// given, and hides the launcher; without a message, its configuration or a facade nothing is sent and the
    /// launcher stays.
    /// </summary>
    private void Open(string sceneName_, string? configPath_ = null)
    {
        string? message = SampleMessages.Read(nameof(FacadeLib.OpenScene), sceneName_);
        if (message is null)
        {
            ResObject.Clean();
            return;
        }

        if (configPath_ is not null)
        {
            if (LoadConfig(configPath_) is not { } config)
            {
                return;
            }

            OpenSceneVo open = JsonText.Read<OpenSceneVo>(message);
            open.config = config;
            message = JsonText.Write(open);
        }

        if (FacadeLib.instance is not { } facade)
        {
            KyDbg.Error(LogName, "Open -> no facade to open ", sceneName_);
            return;
        }

        facade.OpenScene(message);
        ViewManager.Hide(identifier);
    }

    private void OpenWithConfig(string sceneName_, string configPath_)
    {
        if (LoadConfig(configPath_) is not { } config)
        {
            return;
        }

        if (FacadeLib.instance is not { } facade)
        {
            KyDbg.Error(LogName, "OpenWithConfig -> no facade to open ", sceneName_);
            return;
        }

        facade.OpenScene(JsonText.Write(new OpenSceneVo { sceneName = sceneName_, isFull = true, config = config }));
        ViewManager.Hide(identifier);
    }

    private SceneObject? Sibling(string name_)
    {
        if (gameObject is not { } self)
        {
            return null;
        }

        IEnumerable<SceneObject> siblings = self.Transform.Parent is { } parent
            ? Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject)
            : self.Scene?.GetRootObjects() ?? [];
        return siblings.FirstOrDefault(o => o != self && o.Name == name_);
    }

    /// <summary>The text of a configuration resource; none, with an error line, when it does not load.</summary>
    private static string? LoadConfig(string configPath_)
    {
        string? config = null;
        ResObject.Context request = ResObject.Load(configPath_.Replace('\\', '/'), ResConst.Type.Text, true, false, true, false, null, ctx => config = ctx.toString);
        if (config is null)
        {
            KyDbg.Error(LogName, "OpenWithConfig -> the configuration ", configPath_, " did not load: ", request.error);
            request.Dispose();
            GC.Collect();
            return null;
        }

        request.Dispose();
        return config;
    }
}
