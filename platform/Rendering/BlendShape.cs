namespace Platform.Rendering;

/// <summary>A named blend shape: frames by increasing weight.</summary>
internal sealed class BlendShape(string name)
{
    public string Name { get; } = name;

    public List<BlendShapeFrame> Frames { get; } = [];
}
