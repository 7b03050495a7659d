namespace Ky.Client.Services;

/// <summary>The scenes of one run: by path, those whose engine load or unload is pending by name, and whether the engine's scene events are heard.</summary>
internal sealed class ResSceneState
{
    public readonly Dictionary<string, ResScene> resDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ResScene> loadDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ResScene> freeDict = new(StringComparer.Ordinal);
    public bool isInit;
}
