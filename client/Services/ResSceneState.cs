using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>The scenes of one run: by path, those whose engine load or unload is pending by name, and whether the engine's scene events are heard.</summary>
internal sealed class ResSceneState : IRuntimeSlot
{
    public readonly Dictionary<string, ResScene> resDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ResScene> loadDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ResScene> freeDict = new(StringComparer.Ordinal);
    public bool isInit;

    public IEnumerable<string> Leftovers()
    {
        string[] pending = [.. resDict.Values.Where(s => s.operST == ResScene.OperST.Loading).Select(s => s.path), .. loadDict.Keys, .. freeDict.Keys];
        return pending.Length == 0 ? [] : [$"{pending.Length} scene loads or unloads still pending ({string.Join(", ", pending.Take(5))})"];
    }
}
