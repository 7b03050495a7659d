using Platform.Scenes;

namespace Platform.Tests.Documents;

/// <summary>Makes <see cref="count"/> copies of a template under itself when it wakes.</summary>
public sealed class Spawner : Behaviour
{
    public SceneObject? template;
    public int count = 1;

    public List<SceneObject> Made { get; } = [];

    protected internal override void Awake()
    {
        for (int i = 0; i < count && template is not null; i++)
        {
            Made.Add(Instantiate(template, Transform));
        }
    }
}
