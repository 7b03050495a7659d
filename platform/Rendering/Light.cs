using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A light for lit shaders: directional (along its forward axis) or point (from its position, within
/// its range). It lights renderers on the layers of its culling mask.
/// </summary>
public sealed class Light : Behaviour
{
    [SceneData]
    private LightType _type = LightType.Directional;

    [SceneData]
    private Color _color = Color.White;

    [SceneData]
    private float _intensity = 1f;

    [SceneData]
    private float _range = 10f;

    [SceneData]
    private int _cullingMask = -1;

    public LightType Type
    {
        get => _type;
        set => _type = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = Math.Max(0f, value);
    }

    /// <summary>How far a point light reaches.</summary>
    public float Range
    {
        get => _range;
        set => _range = Math.Max(0f, value);
    }

    public LayerMask CullingMask
    {
        get => new(_cullingMask);
        set => _cullingMask = value.Value;
    }

    /// <summary>The enabled lights, in the order they were enabled (a snapshot: enabling or disabling lights while going through it is safe).</summary>
    public static IReadOnlyList<Light> AllLights => [.. RenderRegistry.Live(RenderRegistry.Lights)];

    protected internal override void OnEnable() => RenderRegistry.Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Lights.Remove(this);
}
