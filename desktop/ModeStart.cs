using System.Collections;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine;
using Ky.Engine.Frame;
using Ky.Engine.Materials;
using Ky.Engine.Support;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Desktop;

/// <summary>
/// What a mode opened by name needs until the entry scene carries it: the material library, whose arrival
/// sets the views' flag and posts its notification as the material start-up does, and the scene manager on a
/// ctrl host beside the facade. The mode's OpenScene waits for the manager, since a message that arrives
/// before its handler is dropped.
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

    /// <summary>Calls <paramref name="send"/> a frame after the scene manager has registered, when its handlers are in place.</summary>
    public static void WhenSceneManagerReady(Action send)
    {
        if (MonoInstance.StartMonoRoutine(Wait(send)) is null)
        {
            send();
        }
    }

    private static IEnumerator Wait(Action send)
    {
        while (CtrlManager.Get(nameof(SceneManageCtrl)) is null)
        {
            yield return null;
        }

        yield return null;
        send();
    }
}
