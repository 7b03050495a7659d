using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>The shared resources of one run, by path; a load still running when the run is checked is work left behind.</summary>
internal sealed class ResObjectState : IRuntimeSlot
{
    public readonly Dictionary<string, ResObject> resDict = new(StringComparer.Ordinal);

    public IEnumerable<string> Leftovers()
    {
        string[] loading = [.. resDict.Values.Where(r => r.operST == ResObject.OperST.Loading).Select(r => r.path)];
        return loading.Length == 0 ? [] : [$"{loading.Length} resources still loading ({string.Join(", ", loading.Take(5).Select(LogText.Redact))})"];
    }
}
