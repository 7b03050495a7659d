using System.Numerics;
using Platform.Scenes;

namespace Platform.Samples;

/// <summary>Places <see cref="count"/> copies of a template under itself, <see cref="spacing"/> apart, when it wakes.</summary>
public sealed class TemplateSpawner : Behaviour
{
    public SceneObject? template;
    public int count = 1;
    public Vector3 spacing = Vector3.UnitX;

    public List<SceneObject> Made { get; } = [];

    protected internal override void Awake()
    {
        for (int i = 0; i < count && template is not null; i++)
        {
            SceneObject copy = Instantiate(template, Transform);
            copy.Transform.LocalPosition = spacing * i;
            Made.Add(copy);
        }
    }
}
