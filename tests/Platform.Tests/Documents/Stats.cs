using Platform.Scenes;

namespace Platform.Tests.Documents;

/// <summary>A nested value object with a list and a reference inside.</summary>
public class Stats
{
    public int count = 1;
    public float weight = 0.5f;
    public List<string> tags = [];
    public SceneObject? owner;
}
