using Ky.App.Shell;
using Ky.Client.Framework;

namespace Ky.App.Preview;

/// <summary>The model preview's developer panel ("UnitTest"), hidden at start; its back button closes the scene.</summary>
public class ModPreviewMainView : NativeViewScript
{
    public SceneItemVo? scene;

    public string identifier => nameof(ModPreviewMainView);

    public Notifier[] notification => [];

    /// <summary>Posts the close of the "ModPreview" scene record.</summary>
    public void UnitTestBack()
    {
        DataModel.data.scene.sceneDict.TryGetValue(Constant.SCENE_MODPREVIEW, out scene);
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", scene));
    }

    private void Start() => GetRefGo("UnitTest")?.SetActive(false);
}
