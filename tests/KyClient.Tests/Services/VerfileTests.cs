/*
 * Checks the parts of Verfile that need no folders: comparing versions, joining them into verid,
 * expanding dependencies and the JSON form of a record. The dependency tests put a record in the
 * static Verfile.current through InForce and then call GetDependList, which reads it. Making a
 * ServiceRun clears Verfile.current, so the run has to exist before InForce is called.
 */
using Ky.Client.Services;
using Platform.Runtime;

namespace Ky.Client.Tests.Services;

public sealed class VerfileTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Missing parts count as zero, so 1.2.0 equals 1.2. A side that is empty, null or unreadable
    /// loses, and so does 99999999999, which exceeds 32 bits. When both are empty the first loses,
    /// so swapping the arguments does not always flip the sign.
    /// </summary>
    [Theory]
    [InlineData("2", "10", -1)]
    [InlineData("10", "2", 1)]
    [InlineData("1.2.0", "1.2", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.4.2", "1.4.3", -1)]
    [InlineData("", "", -1)]
    [InlineData(null, "1", -1)]
    [InlineData("1", null, 1)]
    [InlineData("1.x", "1.0", -1)]
    [InlineData("1.0", "1..2", 1)]
    [InlineData("99999999999", "1", -1)]
    public void Major_versions_compare_part_by_part_as_numbers(string? ver1, string? ver2, int expected) =>
        Assert.Equal(expected, Verfile.Major.Compare(ver1, ver2));

    /// <summary>
    /// The number decides first, so 13-patch beats 12; the mark only matters between equal numbers.
    /// A text without a number, such as abc or -patch, loses.
    /// </summary>
    [Theory]
    [InlineData("12", "12-patch", 1)]
    [InlineData("12-patch", "12", -1)]
    [InlineData("12-patch", "12-patch", 0)]
    [InlineData("7-patch", "7", -1)]
    [InlineData("13-patch", "12", 1)]
    [InlineData("9", "10", -1)]
    [InlineData("", "", -1)]
    [InlineData("3", "", 1)]
    [InlineData("abc", "3", -1)]
    [InlineData("3", "-patch", 1)]
    public void Minor_versions_compare_by_number_then_patch_mark(string? ver1, string? ver2, int expected) =>
        Assert.Equal(expected, Verfile.Minor.Compare(ver1, ver2));

    [Fact]
    public void Unreadable_versions_are_reported_and_never_throw()
    {
        Assert.Equal(-1, new Verfile.Major { ver = "1.beta" }.Compare("1.0"));
        Assert.Equal(1, new Verfile.Minor { ver = "4" }.Compare("four"));
        Assert.Equal(2, _run.Warnings.Count(w => w.Contains("not a version", StringComparison.Ordinal)));
    }

    [Fact]
    public void Verid_joins_the_two_versions_with_a_dot()
    {
        Assert.Equal("1.0.3.12", new Verfile { major = new() { ver = "1.0.3" }, minor = new() { ver = "12" } }.verid);
        Assert.Equal("1.0.3.", new Verfile { major = new() { ver = "1.0.3" } }.verid);
        Assert.Equal(".", new Verfile().verid);
    }

    /// <summary>
    /// Replaces the whole record in force. Entries share one code and size, so only names and
    /// dependencies tell them apart.
    /// </summary>
    private static void InForce(params (string File, string[] Depends)[] files)
    {
        var minor = new Verfile.Minor { ver = "1" };
        foreach ((string file, string[] depends) in files)
        {
            minor.finfoList.Add(new Verfile.Finfo(file, "00", 1, [.. depends]));
        }

        Verfile.current = new Verfile { minor = minor };
    }

    /// <summary>
    /// For e the walk takes a first, which brings c, b, a; b is then already listed, and e itself
    /// comes last. For d the missing name drops but d stays.
    /// </summary>
    public static TheoryData<string[], string[]> Expansions => new()
    {
        { ["a"], ["c", "b", "a"] },
        { ["a", "b"], ["c", "b", "a"] },
        { ["b", "a", "c"], ["c", "b", "a"] },
        { ["unlisted"], [] },
        { ["d"], ["c", "d"] },
        { ["e"], ["c", "b", "a", "e"] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Expansions))]
    public void Dependencies_come_first_without_repeats_and_unlisted_names_drop(string[] list, string[] expected)
    {
        // a needs b, b needs c; d needs an unlisted file and c; e needs a and b.
        InForce(("a", ["b"]), ("b", ["c"]), ("c", []), ("d", ["missing", "c"]), ("e", ["a", "b"]));
        Assert.Equal(expected, Verfile.GetDependList([.. list]));
    }

    [Fact]
    public void Without_a_record_in_force_the_expansion_is_empty()
    {
        Assert.Empty(Verfile.GetDependList(["a"]));
        // A record with a major but no minor part has no file list to expand.
        Verfile.current = new Verfile { major = new() { ver = "1" } };
        Assert.Empty(Verfile.GetDependList(["a"]));
        InForce(("a", []));
        Assert.Empty(Verfile.GetDependList(null));
        using var next = new ServiceRun();
        Assert.Null(Verfile.current);
    }

    [Fact]
    public void A_dependency_cycle_ends_and_is_reported_once()
    {
        // a -> b -> c -> a, and c -> c.
        InForce(("a", ["b"]), ("b", ["c"]), ("c", ["a", "c"]));
        // From a the walk reaches b and then c, whose link back to a is skipped because a is still
        // open, so c ends first. The two cycles in this graph give one warning in all.
        Assert.Equal(["c", "b", "a"], Verfile.GetDependList(["a", "c", "b"]));
        Assert.Single(_run.Warnings, w => w.Contains("dependency cycle", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_travel_as_json_with_their_fields_in_order()
    {
        var record = new Verfile
        {
            major = new Verfile.Major { ver = "1.4.2", file = "app.apk", code = new string('a', 32), size = 123 },
            minor = new Verfile.Minor { ver = "12-patch", finfoList = [new Verfile.Finfo("resdb/a.txt", "0f", 5, ["resdb/b.txt"])] },
        };
        string json = record.ToString(false);
        // Comparing the whole text fixes field names and order, and shows that the computed verid
        // is not written.
        Assert.Equal(
            "{\"major\":{\"ver\":\"1.4.2\",\"file\":\"app.apk\",\"code\":\"" + new string('a', 32) + "\",\"size\":123},"
            + "\"minor\":{\"ver\":\"12-patch\",\"finfoList\":[{\"file\":\"resdb/a.txt\",\"code\":\"0f\",\"size\":5,\"dependList\":[\"resdb/b.txt\"]}]}}",
            json);
        var back = Verfile.ToObject(json);
        Assert.Equal(json, back.ToString(false));
        Assert.Equal("1.4.2.12-patch", back.verid);
    }

    [Fact]
    public void A_file_entry_copies_its_dependency_list()
    {
        List<string> depends = ["x"];
        var info = new Verfile.Finfo("a", "c", 1, depends);
        // Added after construction, so y would show up if the entry kept the caller's list.
        depends.Add("y");
        Assert.Equal(["x"], info.dependList);
        Assert.Empty(new Verfile.Finfo("a", "c", 1, null).dependList);
    }
}
