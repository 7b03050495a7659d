using Ky.Engine.Values;

namespace Ky.Client.Services;

/// <summary>The record a content server publishes as "version.txt": the newest versions and where their files lie.</summary>
public sealed class Version : JsonClass<Version>
{
    public const string File = "version.txt";

    /// <summary>Published flag; nothing reads it.</summary>
    public bool enable;

    /// <summary>Newest major version (dotted numbers).</summary>
    public string? major;

    /// <summary>Newest minor version (a number, optionally with "-patch").</summary>
    public string? minor;

    /// <summary>Base address of the folder with the newest major version's files.</summary>
    public string? majorUrl;

    /// <summary>Base address of the folder with the newest minor version's files.</summary>
    public string? minorUrl;

    /// <summary>An application store page for the new package; empty when the package is fetched directly.</summary>
    public string? storeUrl;

    /// <summary>A free list; nothing reads it.</summary>
    public List<string> extraList = [];
}
