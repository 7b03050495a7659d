using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// The enabled cameras, lights and renderers, in the order they were enabled. Components add themselves
/// on enable and leave on disable; a reset of the runtime drops objects without their hooks, so reads
/// also skip whatever is no longer enabled.
/// </summary>
internal static class RenderRegistry
{
    public static List<Camera> Cameras => S.Cameras;

    public static List<Light> Lights => S.Lights;

    public static List<Renderer> Renderers => S.Renderers;

    private static RegistryState S => PlatformRuntime.State.Slot<RegistryState>();

    /// <summary>Drops entries that are destroyed or no longer enabled and live.</summary>
    public static List<T> Live<T>(List<T> list) where T : Behaviour
    {
        list.RemoveAll(b => b.IsDestroyed || !b.IsActiveAndEnabled);
        return list;
    }

    private sealed class RegistryState
    {
        public List<Camera> Cameras { get; } = [];

        public List<Light> Lights { get; } = [];

        public List<Renderer> Renderers { get; } = [];
    }
}
