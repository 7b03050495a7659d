using Ky.Engine.Frame;
using Ky.Engine.Loading;
using Platform.Scenes;

namespace Ky.Engine;

/// <summary>The start of the framework.</summary>
public static class KyEngine
{
    /// <summary>
    /// Fills the loader registry, then adds the frame component to <paramref name="go_"/>, which is kept
    /// across scene loads: loader outcomes and main-thread calls arrive only while the component lives.
    /// Returns the frame component (the live one, when one exists already).
    /// </summary>
    public static MonoInstance Init(SceneObject go_)
    {
        ArgumentNullException.ThrowIfNull(go_);
        Loader.Init();
        SceneManager.KeepAcrossLoads(go_);
        return MonoInstance.Init(go_);
    }
}
