using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>Assets of a bundle loaded over frames, one asset per frame; progress is the share loaded.</summary>
public sealed class AssetBundleRequest : AsyncOperation, IFrameStep
{
    private readonly AssetBundle _bundle;
    private readonly int[] _indices;
    private readonly EngineObject[] _assets;
    private int _next;

    private AssetBundleRequest(AssetBundle bundle, int[] indices)
    {
        _bundle = bundle;
        _indices = indices;
        _assets = new EngineObject[indices.Length];
    }

    /// <summary>The asset of a one-asset request, or the first of all; null until done, or after a failure.</summary>
    public EngineObject? Asset => IsDone && Error is null && _assets.Length > 0 ? _assets[0] : null;

    /// <summary>Every asset asked for, in manifest order; empty until done, or after a failure.</summary>
    public EngineObject[] AllAssets => IsDone && Error is null ? [.. _assets] : [];

    internal static AssetBundleRequest Start(AssetBundle bundle, int[] indices)
    {
        var request = new AssetBundleRequest(bundle, indices);
        BundleOperations.Add(request);
        return request;
    }

    bool IFrameStep.Step()
    {
        try
        {
            if (_next < _indices.Length)
            {
                _assets[_next] = _bundle.Load(_indices[_next]);
                _next++;
            }

            if (_next < _indices.Length)
            {
                Progress = (float)_next / _indices.Length;
                return false;
            }

            Complete();
        }
        catch (BundleException ex)
        {
            Complete(ex.Message);
        }

        return true;
    }

    void IFrameStep.Abandon() => Complete($"loading from bundle '{_bundle.Name}' was abandoned: the engine restarted");
}
