using Platform.Runtime;

namespace Platform.Scenes;

/// <summary>An unload that runs at the next frame's scene step.</summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    internal SceneUnloadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Finish(string? error) => Complete(error);
}
