using System.Numerics;
using Platform.Bundles;
using Platform.Scenes;

namespace Platform.Samples;

/// <summary>A sample component that holds one reference of each kind: an object, a component, an asset, and plain values.</summary>
public sealed class Beacon : Behaviour
{
    public SceneObject? target;
    public Beacon? partner;
    public TextAsset? note;
    public string label = string.Empty;
    public BlinkMode blink;
    public List<Vector3> points = [];
}
