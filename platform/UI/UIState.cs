using Platform.Rendering;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>The UI's state for one run: the enabled canvases and ray casters, the shared material and builders, the font atlases.</summary>
internal sealed class UIState
{
    private Material? _defaultMaterial;

    public static UIState Current => PlatformRuntime.State.Slot<UIState>();

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public List<Canvas> Canvases { get; } = [];

    public List<GraphicRaycaster> Raycasters { get; } = [];

    /// <summary>What runs in each layout between placing the root canvases and building the meshes.</summary>
    public List<Action> LayoutSteps { get; } = [];

    public VertexHelper SharedHelper { get; } = new();

    public Material DefaultMaterial => _defaultMaterial is { IsDestroyed: false } m
        ? m
        : _defaultMaterial = new Material(BuiltinShaders.UI) { Name = "Default UI Material" };

    public FontAtlasSet Atlases { get; } = new();

    /// <summary>Set once the layout step is in this run's frame loop.</summary>
    public bool LayoutInFrameLoop { get; set; }
}
