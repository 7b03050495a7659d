using Ky.Client.Framework;

namespace Ky.App.Shell;

/// <summary>
/// The view script of a scene whose mode has no content of its own yet: the scene shows its name, and its
/// close button leaves the scene as a mode view does, by posting the close of the scene's record.
/// </summary>
public class PlaceholderView : NativeViewScript
{
    /// <summary>The scene this view belongs to; set in the scene's data.</summary>
    public string? sceneName;

    public string identifier => nameof(PlaceholderView);

    public Notifier[] notification => [];

    /// <summary>Posts the close of this view's scene; without a record the close names none.</summary>
    public void OnClickClose()
    {
        DataModel.data.scene.sceneDict.TryGetValue(sceneName ?? string.Empty, out SceneItemVo? scene);
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", scene));
    }
}
