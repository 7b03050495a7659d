namespace Ky.Client.Services;

/// <summary>The shared resources of one run, by path.</summary>
internal sealed class ResObjectState
{
    public readonly Dictionary<string, ResObject> resDict = new(StringComparer.Ordinal);
}
