using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Support;
using Ky.Engine.Values;

namespace Ky.App.Preview;

// Developer buttons that play the host: each sends a host message straight into the facade. Their model
// files are the host samples of the package.
public partial class ModPreviewMeshView
{
    /// <summary>The folder of the package's sample models.</summary>
    public static string SampleModels => KyIO.streamsPath + "/host/models/";

    public void OnClickSwitchModel() =>
        FacadeLib.instance?.OperateModel("{\"sceneName\" : \"ModPortait\", \"type\":\"switchs\", \"modelId\":\"789456\"}");

    /// <summary>An update of "ModPortait" in the older layout, with two models whose default is "789456".</summary>
    public void OnClickUpdateScene()
    {
        static JsonObject Model(string id, string file) => new()
        {
            ["modelId"] = id, ["projPath"] = string.Empty, ["meshPath"] = SampleModels + file, ["meshData"] = string.Empty, ["meshUri"] = string.Empty,
        };

        var update = new JsonObject
        {
            ["sceneName"] = "ModPortait",
            ["sceneFull"] = true,
            ["allShowModel"] = true,
            ["defModelId"] = "789456",
            ["modeldata"] = new JsonArray(Model("123456", "cube.stl"), Model("789456", "ball.stl")),
        };
        FacadeLib.instance?.UpdateScene(update.ToJsonString());
    }

    /// <summary>Opens the print preview with one sample model and hides this view.</summary>
    public void OnClickPrintModel()
    {
        var open = new OpenSceneVo
        {
            sceneName = Constant.SCENE_PRINTPREVIEW,
            isFull = true,
            model = new OpenSceneModelVo
            {
                modlist = [new OpenSceneModelItemVo { source = "Pottery", modelId = "22", modelIndex = 19, projPath = string.Empty, meshPath = SampleModels + "pot.mdl" }],
            },
        };
        FacadeLib.instance?.OpenScene(JsonText.Write(open));
        ViewManager.Hide(nameof(ModPreviewMeshView));
    }

    public void OnClickSecondaryEditor()
    {
        var open = new OpenSceneVo
        {
            sceneName = Constant.SCENE_POTTERY,
            isFull = true,
            model = new OpenSceneModelVo
            {
                defModId = "123456",
                defModIndex = 123456,
                modlist = [new OpenSceneModelItemVo { source = "Pottery", modelId = "123456", modelIndex = 123456, projPath = "D:/PotteryModel.data", meshPath = "D:/Pottery.mdl" }],
            },
        };
        FacadeLib.instance?.OpenScene(JsonText.Write(open));
    }

    public void OnClickCloseScene() => FacadeLib.instance?.CloseScene("{\"sceneName\" : \"ModPortrait\"}");
}
