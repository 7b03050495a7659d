using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine;
using Ky.Engine.Materials;
using Ky.Engine.Support;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Desktop;

/// <summary>
/// What a mode opened by name needs until the entry scene carries it: the frame component, the scene manager
/// on a ctrl host beside the facade, and the material library, whose arrival sets the views' flag and posts
/// its notification as the material start-up does.
/// </summary>
internal static class ModeStart
{
    public static void Begin(SceneObject facade)
    {
        KyEngine.Init(new SceneObject("KyEngine"));
        var manager = new SceneObject("SceneManage");
        manager.SetActive(false);
        manager.Transform.SetParent(facade.Transform, worldPositionStays: false);
        manager.AddComponent<BaseCtrl>().scriptName = nameof(SceneManageCtrl);
        manager.SetActive(true);
        if (PackageSettings.MaterialKey is not { } key)
        {
            Log.Warning($"ky-desktop: no material library key ({PackageSettings.MaterialKeyVariable}, or \"{PackageSettings.MaterialKeyName}\" in {PackageSettings.FileName} of the package); the previews wait for a library that never comes");
            return;
        }

        KyMaterial.Init(MaterialRow.LibraryPath, key, Path.Combine(KyIO.temporaryPath, "material"), () =>
        {
            ViewData.isInitMaterial = true;
            NotifierManager.Post(Notify.Material.View.initFinish, null);
        }, () => Log.Warning("ky-desktop: the material library did not load (the log says why)"), null);
    }
}
