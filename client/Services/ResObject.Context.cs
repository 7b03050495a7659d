using Ky.Engine.Frame;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Client.Services;

public sealed partial class ResObject
{
    /// <summary>
    /// One caller's request: its callbacks and result, and one reference on the shared resource until it is
    /// released. Each request of an object template gets an instance of its own, which its release destroys.
    /// </summary>
    public sealed class Context : AsyncOper<Context>
    {
        private object? _object;

        public Context(ResObject? resObj_, bool autoDispose_, object? userData_, Action<Context>? onFinish_, Action<Context>? onFailed_, Action<Context>? onProgress_)
            : base(onFinish_, onFailed_, onProgress_)
        {
            resObject = resObj_;
            autoDispose = autoDispose_;
            userData = userData_;
        }

        /// <summary>Release the shared resource as soon as this request has completed and its finish callback has run.</summary>
        public bool autoDispose { get; set; }

        /// <summary>The shared resource; null once the request is released.</summary>
        public ResObject? resObject { get; set; }

        public object? toObject => _object;

        public string? toString => _object as string;

        public byte[]? toBytes => _object as byte[];

        /// <summary>This request's own instance of an object template.</summary>
        public SceneObject? toSceneObject => _object?.GetType() == typeof(SceneObject) ? (SceneObject)_object : null;

        public Texture2D? toTexture => _object?.GetType() == typeof(Texture2D) ? (Texture2D)_object : null;

        public KyModel? toModel => _object as KyModel;

        public KyImage? toImage => _object as KyImage;

        public KyClips? toClips => _object as KyClips;

        /// <summary>With <paramref name="isInst_"/>, a new instance of an object template; otherwise the shared asset.</summary>
        public object? GetObject(bool isInst_)
        {
            object? asset = resObject?.assetLoaded;
            return isInst_ && resObject?.type == ResConst.Type.Prefab && asset is SceneObject template
                ? EngineObject.Instantiate(template)
                : asset;
        }

        /// <summary>Releases the request: its template instance is destroyed and its reference dropped. Twice does nothing more.</summary>
        public void Dispose()
        {
            if (resObject is { } resource)
            {
                if (resource.type == ResConst.Type.Prefab && _object is SceneObject instance)
                {
                    EngineObject.DestroyImmediate(instance);
                }

                resObject = null;
                resource.Dispose();
            }

            _object = null;
        }

        public void OnFinish()
        {
            _object = GetObject(true);
            progress = 1f;
            FinishImp(this);
            if (autoDispose && resObject is { } resource)
            {
                resObject = null;
                resource.Dispose();
            }
        }

        public void OnFailed(string? error_)
        {
            FailedImp(this, error_);
            Dispose();
        }

        public void OnProgress(float progress_) => ProgressImp(this, progress_);

        public override string ToString() => "ResObject.Context(" + resObject + ")";
    }
}
