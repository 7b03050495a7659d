/*
 * Feeds damaged OBJ, STL and OFF files to the model loaders and checks that a load ends in one
 * failure callback with an exact text, without allocating what a false count asks for. The cases
 * sit in s_cases under a name; the theory receives the name, looks the case up, builds its bytes
 * and loads them on the calling thread. Obj, Stl and Off wrap text files, while Binary and
 * FacesWithoutPositions compute theirs. The remaining tests hand over a model without geometry, a
 * corner out of range or no stream.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

/// <summary>
/// The expected texts come in two kinds. A line with a bad number or face is quoted after str =,
/// with unprintable bytes as question marks: the bytes 0, 0xFF and 7 appear as ??? in one OBJ case.
/// Faults in counts, indexes or structure give a fixed text without the line.
/// </summary>
public sealed class BadModelFileTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// OBJ corners count from 1, so 4 is the first number past these three positions. Negative ones
    /// count back from the last position read: -1 is the third, -3 the first, and -4 lies before
    /// it.
    /// </summary>
    private const string Triangle = "v 0 0 0\nv 1 0 0\nv 0 1 0\n";
    /// <summary>
    /// The count line states three positions and one face, and the cases append the face lines. OFF
    /// corners count from 0, so 3 is already past the end. One case swaps the text 3 1 0 for
    /// another count, so that text has to stay in here exactly once.
    /// </summary>
    private const string OffHead = "OFF\n3 1 0\n0 0 0\n1 0 0\n0 1 0\n";

    // Damaged and hostile files by name, each with its format and the failure text it must end in.
    private static readonly Dictionary<string, (Loader.Format Format, Func<byte[]> File, string Error)> s_cases = new()
    {
        ["OBJ without positions"] = Obj("# nothing\nf 1 2 3\n", "vertDataList.Count == 0"),
        ["OBJ naming a material but no face"] = Obj(Triangle + "usemtl a\nusemtl b\n", "faceList.Count == 0"),
        ["OBJ corner past the last position"] = Obj(Triangle + "f 1 2 4\n", "index out of range!"),
        ["OBJ corner 0"] = Obj(Triangle + "f 0 1 2\n", "index out of range!"),
        ["OBJ relative corner before the first position"] = Obj(Triangle + "f -1 -2 -4\n", "index out of range!"),
        ["OBJ texture coordinate past the last"] = Obj(Triangle + "vt 0 0\nf 1/1 2/2 3/1\n", "index out of range!"),
        ["OBJ normal past the last"] = Obj(Triangle + "vn 0 0 1\nf 1//1 2//1 3//2\n", "index out of range!"),
        ["OBJ corner naming a position that comes later"] = Obj("v 0 0 0\nf 1 2 3\nv 1 0 0\nv 0 1 0\n", "index out of range!"),
        ["OBJ corner naming a texture coordinate that comes later"] = Obj(Triangle + "f 1/1 2/1 3/1\nvt 0 0\n", "index out of range!"),
        ["OBJ of 4 MB of faces naming positions that never come"] = (Loader.Format.OBJ, () => FacesWithoutPositions(4 << 20), "index out of range!"),
        ["OBJ corner beyond 32 bits"] = Obj(Triangle + "f 1 2 99999999999\n", "str = f 1 2 99999999999 MSG = face error!"),
        ["OBJ corner that is no number"] = Obj(Triangle + "f 1/a 2 3\n", "str = f 1/a 2 3 MSG = face error!"),
        ["OBJ corner of four parts"] = Obj(Triangle + "f 1/1/1/1 2 3\n", "str = f 1/1/1/1 2 3 MSG = face error!"),
        ["OBJ position that is no number"] = Obj("v 1 x 2\n", "str = v 1 x 2 MSG = number error!"),
        ["OBJ position of two numbers"] = Obj("v 1 2\n", "str = v 1 2 MSG = number error!"),
        ["OBJ position with a decimal comma"] = Obj("v 1,5 2 3\n", "str = v 1,5 2 3 MSG = number error!"),
        ["OBJ normal that is no number"] = Obj(Triangle + "vn 0 0 z\n", "str = vn 0 0 z MSG = number error!"),
        ["OBJ texture coordinate that is no number"] = Obj(Triangle + "vt 0 -\n", "str = vt 0 - MSG = number error!"),
        ["OBJ line of binary bytes"] = (Loader.Format.OBJ, () => [.. "v 1 "u8, 0, 0xFF, 7, .. " 2\n"u8], "str = v 1 ??? 2 MSG = number error!"),
        ["OBJ line of 5 MB"] = (Loader.Format.OBJ, () => Encoding.ASCII.GetBytes("#" + new string('x', 5 << 20)), "line too long!"),
        ["binary STL claiming more triangles than it holds"] = (Loader.Format.STL, () => Binary(stated: 1000, held: 10), "triangle count error!"),
        ["binary STL whose count wraps a 32-bit length test"] = (Loader.Format.STL, () => Binary(stated: 85_899_347, held: 0, extra: 54), "triangle count error!"),
        ["binary STL claiming four billion triangles"] = (Loader.Format.STL, () => Binary(stated: uint.MaxValue, held: 2), "triangle count error!"),
        ["ASCII STL without a facet"] = Stl("solid empty\nendsolid empty\n", "load in ascii failed!"),
        ["ASCII STL cut in its first facet"] = Stl("solid s\nfacet normal 0 0 1\nouter loop\nvertex 0 0 0\nvertex 1 0 0\n", "load in ascii failed!"),
        ["ASCII STL corner that is no number"] = Stl("solid s\nfacet normal 0 0 1\nouter loop\nvertex 0 0 0\nvertex 1 a 0\n", "str = vertex 1 a 0 MSG = number error!"),
        ["ASCII STL corner of two numbers"] = Stl("solid s\n facet normal 0 0 1\n  vertex 0 0\n", "str =   vertex 0 0 MSG = number error!"),
        ["empty STL"] = Stl("", "load in ascii failed!"),
        ["OFF of another header"] = Off("OFX\n3 1 0\n", "format error!"),
        ["OFF of four dimensions"] = Off("4OFF\n3 1 0\n", "format error!"),
        ["empty OFF"] = Off("", "format error!"),
        ["OFF without counts"] = Off("OFF\n", "count error!"),
        ["OFF counts that are no numbers"] = Off("OFF\nthree 1 0\n", "count error!"),
        ["OFF of 353535235358 positions"] = Off("OFF\n353535235358 6 0\n0 0 0\n", "vertex count error!"),
        ["OFF of a billion positions"] = Off("OFF\n1000000000 1 0\n0 0 0\n", "vertex count error!"),
        ["OFF of a negative position count"] = Off("OFF\n-3 1 0\n", "vertex count error!"),
        ["OFF of a billion faces"] = Off("OFF\n3 1000000000 0\n0 0 0\n1 0 0\n0 1 0\n3 0 1 2\n", "face count error!"),
        ["OFF with fewer positions than counted"] = Off("OFF\n4 1 0\n0 0 0\n1 0 0\n0 1 0\n3 0 1 2\n", "face count error!"),
        ["OFF cut in its positions"] = Off("OFF\n3 0 0\n0 0 0\n1 0 0\n", "vertex count error!"),
        ["OFF with fewer faces than counted"] = Off(OffHead.Replace("3 1 0", "3 2 0", StringComparison.Ordinal) + "3 0 1 2\n", "face count error!"),
        ["OFF face of two corners"] = Off(OffHead + "2 0 1\n", "polygon error!"),
        ["OFF face short of its corners"] = Off(OffHead + "4 0 1 2\n", "polygon error!"),
        ["OFF corner past the last position"] = Off(OffHead + "3 0 1 3\n", "index out of range!"),
        ["OFF negative corner"] = Off(OffHead + "3 0 -1 2\n", "index out of range!"),
        ["OFF position that is no number"] = Off("OFF\n3 1 0\n0 0 0\n1 x 0\n", "str = 1 x 0 MSG = number error!"),
        ["OFF position cut short by a comment"] = Off("OFF\n3 1 0\n0 0 0\n1 0#0\n", "str = 1 0 MSG = number error!"),
        ["OFF face cut short by a comment"] = Off(OffHead + "3 0 1 #2\n", "polygon error!"),
        ["OFF corner past the last position before a comment"] = Off(OffHead + "3 0 1 7#\n", "index out of range!"),

        // Values that are not finite are no numbers in any text format.
        ["OBJ position nan"] = Obj("v nan 0 0\n", "str = v nan 0 0 MSG = number error!"),
        ["OBJ position Infinity"] = Obj("v 0 Infinity 0\n", "str = v 0 Infinity 0 MSG = number error!"),
        ["OBJ position past the float range"] = Obj("v 0 0 1e39\n", "str = v 0 0 1e39 MSG = number error!"),
        ["OBJ texture coordinate NaN"] = Obj(Triangle + "vt NaN 0\n", "str = vt NaN 0 MSG = number error!"),
        ["OBJ normal -inf"] = Obj(Triangle + "vn 0 0 -inf\n", "str = vn 0 0 -inf MSG = number error!"),
        ["ASCII STL corner nan"] = Stl("solid s\nfacet normal 0 0 1\nouter loop\nvertex nan 0 0\n", "str = vertex nan 0 0 MSG = number error!"),
        ["ASCII STL corner past the float range"] = Stl("solid s\nfacet normal 0 0 1\nouter loop\nvertex 0 -1e39 0\n", "str = vertex 0 -1e39 0 MSG = number error!"),
        ["OFF position Infinity"] = Off("OFF\n3 1 0\n0 0 0\n1 Infinity 0\n", "str = 1 Infinity 0 MSG = number error!"),
        ["OFF position past the float range"] = Off("OFF\n3 1 0\n0 0 0\n1 1e39 0\n", "str = 1 1e39 0 MSG = number error!"),
    };

    /// <summary>
    /// xUnit creates the class anew for each test, so Init runs many times in one process and has
    /// to bear that.
    /// </summary>
    public BadModelFileTests() => Loader.Init();

    /// <summary>
    /// Only names are handed to the runner, because the delegates in the cases cannot be
    /// serialized. A new entry in s_cases becomes a test by itself, but a reused name silently
    /// replaces the earlier case, since the entries are set by index.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_ends_in_the_failure_callback_with_a_short_text_and_allocates_little(string name)
    {
        (Loader.Format format, Func<byte[]> file, string error) = s_cases[name];
        // Built before the measurement starts, so that the file's own bytes do not count.
        byte[] bytes = file();
        var calls = new List<string>();

        // This counter covers the current thread only, which is enough because the load below runs
        // on it and is done when Load returns.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With null for the model the loader goes on to read the stream, whereas an empty KyModel
        // is refused.
        ModelLoader.Context load = FormatFiles.LoaderOf(format).Load(new MemoryStream(bytes), null, true, c => calls.Add("finish"), c => calls.Add(c.error!));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(load.isDone);
        // Equality with a list of one also shows that the failure came once and finish did not
        // run.
        Assert.Equal([error], calls);
        // What a count states would be gigabytes; what the file holds is a few hundred bytes (or one long line).
        Assert.InRange(allocated, 0, 256 * 1024 + 2L * bytes.Length);
    }

    [Theory]
    [InlineData(Loader.Format.OBJ)]
    [InlineData(Loader.Format.STL)]
    [InlineData(Loader.Format.OFF)]
    public void A_model_without_geometry_is_neither_read_nor_saved(Loader.Format format)
    {
        using var folders = new TempAppFolders();
        string path = Path.Combine(folders.Root, "model." + format.ToString().ToLowerInvariant());
        ModelLoader loader = FormatFiles.LoaderOf(format);
        // A sound cube, so the load below can fail only because of the empty model given with it.
        byte[] file = FormatFiles.Encode(format, FormatFiles.Cube(default));

        Assert.Equal("no geometry data in model_", loader.Load(new MemoryStream(file), new KyModel(), true).error);
        Assert.Equal("no geometry data in model_", loader.Save(path, new KyModel(), true).error);
        Assert.Equal("no geometry data in model_", loader.Save(path, null, true).error);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData(Loader.Format.OBJ)]
    [InlineData(Loader.Format.STL)]
    [InlineData(Loader.Format.OFF)]
    public void A_geometry_with_a_corner_past_its_positions_is_not_saved(Loader.Format format)
    {
        using var folders = new TempAppFolders();
        string path = Path.Combine(folders.Root, "model." + format.ToString().ToLowerInvariant());

        // Three positions allow corners 0 to 2, so 3 is the first one outside.
        ModelLoader.Context save = FormatFiles.LoaderOf(format).Save(path, FormatFiles.Model([default, default, default], [0, 1, 3]), true);

        Assert.Equal("index out of range!", save.error);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_STL_load_without_a_stream_fails_while_deciding()
    {
        // The missing stream is reported on the returned context and not thrown.
        Assert.Equal("err -> data == null", FormatFiles.LoaderOf(Loader.Format.STL).Load(null, null, true).error);
    }

    /// <summary>
    /// The text is encoded only when the case runs, and GetBytes adds no byte order mark, so the
    /// loader sees the text from its first byte.
    /// </summary>
    private static (Loader.Format, Func<byte[]>, string) Obj(string text, string error) => (Loader.Format.OBJ, () => Encoding.UTF8.GetBytes(text), error);

    private static (Loader.Format, Func<byte[]>, string) Stl(string text, string error) => (Loader.Format.STL, () => Encoding.UTF8.GetBytes(text), error);

    private static (Loader.Format, Func<byte[]>, string) Off(string text, string error) => (Loader.Format.OFF, () => Encoding.UTF8.GetBytes(text), error);

    /// <summary>One position, then face lines of <paramref name="bytes"/> bytes in all whose corners are all distinct and never read.</summary>
    private static byte[] FacesWithoutPositions(int bytes)
    {
        // The extra 64 leave room for the last line, which may run past the limit: a face line
        // takes 26 bytes, so the builder need not grow.
        var text = new StringBuilder("v 0 0 0\n", bytes + 64);
        // Steps of three keep the corners distinct: 1000000 to 1000002, then 1000003 to 1000005.
        // With only one position in the file they are all out of range.
        for (int corner = 1_000_000; text.Length < bytes; corner += 3)
        {
            text.Append(CultureInfo.InvariantCulture, $"f {corner} {corner + 1} {corner + 2}\n");
        }

        return Encoding.ASCII.GetBytes(text.ToString());
    }

    /// <summary>A binary STL that states <paramref name="stated"/> triangles and holds <paramref name="held"/> (of zero bytes), then <paramref name="extra"/> bytes.</summary>
    private static byte[] Binary(uint stated, int held, int extra = 0)
    {
        // Binary STL has an 80-byte header, a 4-byte count and 50 bytes per triangle. The case of
        // 85,899,347 triangles needs 4,294,967,350 bytes, which is 54 more than 2^32; a 32-bit
        // product would wrap to 54 and match the 54 extra bytes exactly.
        byte[] file = new byte[84 + 50 * held + extra];
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(80), stated);
        return file;
    }
}
