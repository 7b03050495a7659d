/*
 * Checks that SafePath accepts only plain relative names, and that joining one to a folder or an
 * address returns null for exactly the names IsPlain refuses.
 */
using Ky.Client.Services;

namespace Ky.Client.Tests.Services;

public sealed class SafePathTests
{
    /// <summary>
    /// Refused are dot segments, rooted or drive paths, backslashes, empty segments, and empty or
    /// null names.
    /// </summary>
    public static TheoryData<string?, bool> Names => new()
    {
        { "a.bin", true },
        { "resdb/scene/a.ab", true },
        { "../evil", false },
        { "a/../../evil", false },
        { "a/./b", false },
        { "/etc/passwd", false },
        { "a\\..\\b", false },
        { "c:/x", false },
        { "a//b", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_plain_relative_names_join_a_folder_or_an_address(string? name, bool plain)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ky-safe", "patch");

        string? joined = SafePath.Under(folder, name);
        string? url = SafePath.Url("http://127.0.0.1/files", name);

        // All three methods must agree on each name, so a caller can rely on the null result
        // alone.
        Assert.Equal(plain, SafePath.IsPlain(name));
        Assert.Equal(plain, joined is not null);
        Assert.Equal(plain, url is not null);
        if (plain)
        {
            Assert.StartsWith(folder + Path.DirectorySeparatorChar, joined, StringComparison.Ordinal);
            Assert.Equal("http://127.0.0.1/files/" + name, url);
        }
    }

    [Fact]
    public void Address_segments_are_escaped_and_one_slash_joins_them()
    {
        // The base already ends in a slash, which must not be doubled; the space becomes %20 while
        // the slash inside the name stays.
        Assert.Equal("http://h/v/a%20b/c.txt", SafePath.Url("http://h/v/", "a b/c.txt"));
    }
}
