using System.Collections;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Frame;

namespace Ky.Desktop;

/// <summary>
/// A mode opened by name: its OpenScene waits until the entry scene's scene manager has registered, since a
/// message that arrives before its handler is dropped.
/// </summary>
internal static class ModeStart
{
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
