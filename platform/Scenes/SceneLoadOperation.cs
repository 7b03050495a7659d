using Platform.Runtime;

namespace Platform.Scenes;

/// <summary>
/// A scene load over frames. Progress runs to 0.9 while the scene is built and holds there until
/// <see cref="AllowSceneActivation"/> is true; activation then wakes the scene and completes the operation.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private readonly IEnumerator<float>? _steps;
    private bool _built;

    internal SceneLoadOperation(string name, LoadSceneMode mode, Scene scene, ISceneSource? source)
    {
        SceneName = name;
        Mode = mode;
        Scene = scene;
        _steps = source?.Build(scene).GetEnumerator();
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>The scene being loaded; it is loaded once the operation is done without an error.</summary>
    public Scene Scene { get; }

    public bool AllowSceneActivation { get; set; } = true;

    internal bool IsBuilt => _built;

    /// <summary>One build step; true when the build has finished.</summary>
    internal bool StepBuild()
    {
        if (_built)
        {
            return true;
        }

        if (_steps is null)
        {
            return true;
        }

        float fraction;
        using (SceneManager.BuildInto(Scene))
        {
            if (!_steps.MoveNext())
            {
                _built = true;
                _steps.Dispose();
                Progress = 0.9f;
                return true;
            }

            fraction = _steps.Current;
        }

        Progress = 0.9f * Math.Clamp(float.IsNaN(fraction) ? 0 : fraction, 0, 1);
        return false;
    }

    internal void Fail(string error) => Complete(error);

    internal void Finish() => Complete();
}
