using Ky.Engine.Frame;

namespace Ky.Client.Services;

public sealed partial class ResScene
{
    /// <summary>One request for a scene: completion, failure and progress of its load, then the scene's loaded and unloaded events.</summary>
    public sealed class Context : AsyncOper<Context>
    {
        public Context(ResScene resScene_, object? userData_, Action<Context>? onFinish_, Action<Context>? onFailed_, Action<Context>? onProgress_, Action<Context>? onSceneLoad_, Action<Context>? onSceneFree_)
            : base(onFinish_, onFailed_, onProgress_)
        {
            resScene = resScene_;
            userData = userData_;
            onSceneLoad = onSceneLoad_;
            onSceneFree = onSceneFree_;
        }

        public ResScene resScene { get; }

        public Action<Context>? onSceneLoad { get; set; }

        public Action<Context>? onSceneFree { get; set; }

        public void OnFinish() => FinishImp(this);

        public void OnFailed(string? error_) => FailedImp(this, error_);

        public void OnProgress(float progress_) => ProgressImp(this, progress_);

        public void OnSceneLoad() => onSceneLoad?.Invoke(this);

        public void OnSceneFree() => onSceneFree?.Invoke(this);
    }
}
