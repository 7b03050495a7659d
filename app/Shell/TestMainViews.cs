using Ky.Client.Framework;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Support;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.UI;

namespace Ky.App.Shell;

/// <summary>The developer scene "TestA": close, the open-file dialog (the choice is posted as a model load), photos, a dialog and a wait.</summary>
public class TestAMainView : NativeViewScript
{
    public string identifier => nameof(TestAMainView);

    public Notifier[] notification => [];

    public void OnClickClose() => DevTestActions.Close(this, Constant.SCENE_TESTA);

    public void OnClickOpenSystemPopups()
    {
        if (DevTestActions.ChooseFile("加载模型") is { } path)
        {
            Post(Notify.Model.Ctrl.Load, new NotifierParam("path", path));
        }
    }

    /// <summary>Asks for photos with the request text this view always sent, misspelt key included.</summary>
    public void OnClickPhotoAlbums() => DevTestActions.AskPhotos("{\"clipWidht\":300, \"clipHeight\":600}", () => GetRef<Image>("texture"), null);

    public void OnClickOpenTips() => DevTestActions.OpenTips();

    public void OnClickOpenLoding() => DevTestActions.OpenLoding();
}

/// <summary>The developer scene "TestB": only its close button.</summary>
public class TestBMainView : NativeViewScript
{
    public string identifier => nameof(TestBMainView);

    public Notifier[] notification => [];

    public void OnClickClose() => DevTestActions.Close(this, Constant.SCENE_TESTB);
}

/// <summary>The developer scene "TestC": the buttons of "TestA" that log what they get, the test cube's MDL save and the host's system information.</summary>
public class TestCMainView : NativeViewScript
{
    private const string SaveLog = "TestCMainView------------->SaveMDL------------->";

    public string identifier => nameof(TestCMainView);

    public Notifier[] notification => [];

    public void OnClickClose() => DevTestActions.Close(this, Constant.SCENE_TESTC);

    public void OnClickOpenSystemPopups()
    {
        if (DevTestActions.ChooseFile("加载文件") is { } path)
        {
            KyDbg.Log(path);
        }
    }

    public void OnClickPhotoAlbums()
    {
        var request = new PhotoAlbumsVo { isOpenCamera = false, photoCount = 1, clipWidth = 300, clipHeight = 600 };
        DevTestActions.AskPhotos(JsonText.Write(request), () => GetRef<Image>("texture"), "获取图片地址成功");
    }

    public void OnClickOpenTips() => DevTestActions.OpenTips();

    public void OnClickOpenLoding() => DevTestActions.OpenLoding();

    public void OnClickGetSystemInfo() => FacadeLib.instance?.OnGetSystemInfo((text, _) => KyDbg.Log(text));

    /// <summary>Saves the scene's "TestCube" as "TestC/Cube.mdl" in the storage folder: its mesh, and a readable copy of each material's main texture in material order.</summary>
    public void OnClickSaveMDL()
    {
        Platform.Scenes.SceneObject? cube = GetRefGo("TestCube");
        if (cube?.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh || cube.GetComponent<MeshRenderer>() is not { } renderer)
        {
            KyDbg.Error("KyClient -> TestCMainView -> OnClickSaveMDL -> the scene has no test cube with a mesh and a renderer");
            return;
        }

        var geometry = new KyGeometry();
        geometry.Init(mesh);
        var model = new KyModel
        {
            geometry = geometry,
            imageList = [.. renderer.SharedMaterials.Select(m => new KyImage(m?.MainTexture is { } t ? TextureToTexture2D(t) : null))],
        };
        string path = KyIO.storagePath + "/TestC/Cube.mdl";
        if (Loader.GetLoader(path) is ModelLoader loader)
        {
            loader.Save(path, model, true,
                _ => KyDbg.Log(SaveLog, "Finish------------->"),
                _ => KyDbg.Log(SaveLog, "Failed------------->"),
                context => KyDbg.Log(SaveLog, context.progress));
        }
        else
        {
            KyDbg.Debug("文件保存失败, 不支持此文件格式");
        }
    }

    /// <summary>A readable copy of <paramref name="texture_"/>, made as <see cref="TextureUtil.TextureToTexture2D"/> makes it.</summary>
    public Texture2D TextureToTexture2D(Texture texture_) => TextureUtil.TextureToTexture2D(texture_);
}
