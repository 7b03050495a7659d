using Ky.Client.Framework;
using Ky.Engine.Values;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// The version records of the content: the major record (the application package) and the minor record
/// (loose content files with their dependencies), the record in force, and the dependency expansion of
/// file lists.
/// </summary>
public partial class Verfile : JsonClass<Verfile>
{
    public Major? major;
    public Minor? minor;

    /// <summary>The record in force; null until the start-up synchronisation of the version files made it.</summary>
    public static Verfile? current
    {
        get => PlatformRuntime.State.Slot<VerfileState>().current;
        internal set => PlatformRuntime.State.Slot<VerfileState>().current = value;
    }

    /// <summary>The major version, ".", then the minor version (an empty text for a missing record).</summary>
    public string verid => (major?.ver ?? string.Empty) + "." + (minor?.ver ?? string.Empty);

    /// <summary>
    /// The files of <paramref name="fileList"/> in load order: each after the files it depends on, none
    /// twice, and those the minor record in force does not list left out. Empty while no record is in
    /// force. A dependency cycle is cut where it closes and reported once per call.
    /// </summary>
    public static List<string> GetDependList(List<string>? fileList)
    {
        var result = new List<string>();
        if (fileList is null || current?.minor?.finfoList is not { } finfoList)
        {
            return result;
        }

        var expansion = new DependExpansion(finfoList, result);
        foreach (string name in fileList)
        {
            expansion.Visit(name);
        }

        return result;
    }

    /// <summary>One run of the expansion: the files in the result, and those whose dependencies are being visited.</summary>
    private sealed class DependExpansion(List<Finfo> finfoList, List<string> result)
    {
        private readonly HashSet<string> _added = new(StringComparer.Ordinal);
        private readonly HashSet<string> _visiting = new(StringComparer.Ordinal);
        private bool _cycleReported;

        public void Visit(string? name)
        {
            if (name is null || _added.Contains(name))
            {
                return;
            }

            if (!_visiting.Add(name))
            {
                if (!_cycleReported)
                {
                    _cycleReported = true;
                    KyDbg.Warning("KyClient -> Verfile -> GetDependList -> a dependency cycle is cut at ", name);
                }

                return;
            }

            Finfo? info = finfoList.Find(f => string.Equals(f.file, name, StringComparison.Ordinal));
            if (info is not null)
            {
                foreach (string depend in info.dependList ?? [])
                {
                    Visit(depend);
                }

                _added.Add(name);
                result.Add(name);
            }

            _visiting.Remove(name);
        }
    }
}
