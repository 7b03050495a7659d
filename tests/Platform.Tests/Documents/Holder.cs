using System.Numerics;
using Platform.Bundles;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Documents;

/// <summary>A component with one field of every kind documents hold; its wake hook records what it saw.</summary>
public sealed class Holder : Behaviour
{
    public static readonly List<string> Woken = [];

    public SceneObject? target;
    public Transform? anchor;
    public Holder? peer;
    public TextAsset? config;
    public List<SceneObject> items = [];
    public Shape shape = Shape.Sphere;
    public Marks marks;
    public Stats stats = new();
    public Stats? extra;
    public Span2 span;
    public Vector3 offset;
    public float[] weights = [];
    public double ratio = 1;
    public byte small;
    public char letter = 'a';
    public int? maybe;

    // Read-only structs: documents make them through their constructors.
    public Rect area;
    public LayerMask mask;
    public Color tint = Color.White;

    [SceneData]
    private int _secret = 7;

    // Not scene data: documents must not reach it.
    private int _hidden = 3;

    public int Secret => _secret;

    public int Hidden => _hidden;

    public void SetSecret(int value) => _secret = value;

    public void SetHidden(int value) => _hidden = value;

    protected internal override void Awake() =>
        Woken.Add($"{Name}: peer={peer?.Name ?? "-"} peerShape={peer?.shape.ToString() ?? "-"} target={target?.Name ?? "-"}");
}
