namespace Platform.Scenes;

/// <summary>
/// Builds a scene's objects into a scene that is not live yet. Each step may yield its progress
/// (0 to 1); a load over frames runs one step per frame, a load at once runs them all.
/// </summary>
public interface ISceneSource
{
    IEnumerable<float> Build(Scene scene);
}

/// <summary>A scene made by builder code in one step.</summary>
public sealed class DelegateSceneSource(Action<Scene> build) : ISceneSource
{
    public IEnumerable<float> Build(Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
