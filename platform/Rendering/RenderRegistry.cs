using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// The enabled cameras, lights and renderers, in the order they were enabled. Components add themselves
/// on enable and leave on disable; a reset of the runtime drops objects without their hooks, so reads
/// also skip whatever is no longer enabled.
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> Cameras = [];
    public static readonly List<Light> Lights = [];
    public static readonly List<Renderer> Renderers = [];

    public static void Reset()
    {
        Cameras.Clear();
        Lights.Clear();
        Renderers.Clear();
    }

    /// <summary>Drops entries that are destroyed or no longer enabled and live.</summary>
    public static List<T> Live<T>(List<T> list) where T : Behaviour
    {
        list.RemoveAll(b => b.IsDestroyed || !b.IsActiveAndEnabled);
        return list;
    }
}
