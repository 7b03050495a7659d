using Ky.Client.Services;
using Ky.Engine.Frame;

namespace Ky.Client.Framework;

/// <summary>
/// A script host whose script is made only once its <see cref="preload"/> resources are loaded, as one
/// group: until then its hooks run only the component's own behaviour; then the script is made, gets
/// the creation, start and enable calls that already passed, and <see cref="OnPreload"/> runs. A failed
/// preload leaves it without a script for its whole life. Its preloaded resources go with it.
/// </summary>
public class SceneScript : MonoScript
{
    /// <summary>Resource paths to load before the script is made.</summary>
    public PropertyList<string> preload = new();

    /// <summary>The preload group; none before the load starts and after destruction.</summary>
    public ResObject.ContextGroup? preloadContext { get; set; }

    /// <summary>Called once the preload has finished and the script exists.</summary>
    public virtual void OnPreload()
    {
    }

    protected override void Awake()
    {
        ResObject.ContextGroup group = ResObject.Load(preload.list, false, false, false, false, null, OnPreloadFinish, OnPreloadFailed, null);
        if (!IsDestroyed)
        {
            preloadContext = group;
        }
    }

    protected override void OnDestroy()
    {
        preloadContext?.Dispose();
        preloadContext = null;
        base.OnDestroy();
    }

    private void OnPreloadFinish(ResObject.ContextGroup group)
    {
        if (IsDestroyed)
        {
            group.Dispose();
            return;
        }

        // Set here too, so that the script sees its group also when the load finished inside the call.
        preloadContext = group;
        base.Awake();
        OnPreload();
    }

    private void OnPreloadFailed(ResObject.ContextGroup group) =>
        KyDbg.Error("KyClient -> SceneScript -> Awake -> load preload failed!");
}
