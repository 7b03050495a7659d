using Platform.Runtime;

namespace Ky.App.Shell;

/// <summary>
/// The app's data model: the mode configurations and the records of the open scenes and their models,
/// made when first used in a run. Only the main thread touches it.
/// </summary>
public static class DataModel
{
    /// <summary>The mode configurations, filled from the configuration text a scene opens with.</summary>
    public static ConfVo conf => State.conf;

    /// <summary>The open scenes by name (<c>data.scene.sceneDict</c>) and the models of the scene last opened or updated (<c>data.model.modelDict</c>).</summary>
    public static DataVo data => State.data;

    private static DataModelState State => PlatformRuntime.State.Slot<DataModelState>();

    private sealed class DataModelState
    {
        public readonly ConfVo conf = new();
        public readonly DataVo data = new();
    }
}
