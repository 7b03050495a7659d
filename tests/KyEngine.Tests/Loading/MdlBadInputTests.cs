/*
 * Feeds the MDL loader files that are each damaged in one place and checks that each ends in its
 * own short failure text. s_cases pairs a case name with a function that builds the bytes and the
 * expected text; the theory receives only the name and looks the pair up. The helpers nest: Head
 * and Shape write parts of a body, Blends adds a blend section to a geometry, and Geometry and
 * Chunk wrap a body into a file. Loads run synchronously on the test's thread, which also allows
 * their allocations to be measured.
 */
using Ky.Engine.Loading;
using Platform.Runtime;

namespace Ky.Engine.Tests.Loading;

public sealed class MdlBadInputTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Fits an int, yet no test file could hold that many elements. At 12 bytes each it comes to
    /// 12,000,000,000 bytes, which no longer fits 32 bits.
    /// </summary>
    private const int Billion = 1_000_000_000;

    // Damaged and hostile files by name, each with the failure text it must end in.
    private static readonly Dictionary<string, (Func<byte[]> File, string Error)> s_cases = new()
    {
        ["magic in lower case"] = (() => new MdlBytes(".mdl").ToArray(), "format error!"),
        ["three bytes"] = (() => ".MD"u8.ToArray(), "format error!"),
        ["magic without a version"] = (() => ".MDL"u8.ToArray(), "format error!"),
        ["chunk name past the end"] = (() => new MdlBytes().Raw(0x7F, (byte)'g').ToArray(), "chunk name error!"),
        ["chunk name length of six bytes"] = (() => new MdlBytes().Raw(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).ToArray(), "chunk name error!"),
        ["chunk without its length"] = (() => new MdlBytes().Raw([8, .. "geometry"u8, 1, 0]).ToArray(), "chunk length error!"),
        ["chunk length past the end"] = (() => new MdlBytes().Chunk("geometry", MdlBytes.Geometry(3, [[0, 1, 2]]), length: 1000).ToArray(), "chunk length error!"),
        ["negative chunk length"] = (() => new MdlBytes().Chunk("shape", w => w.Write(1), length: -4).ToArray(), "chunk length error!"),
        ["body shorter than its fields"] = (() => Geometry(w => w.Write(new byte[] { 1, 0, 0, 0, 1, 0, 0, 0 })), "geometry chunk too short!"),
        ["vertex count of two billion"] = (() => Geometry(w => Head(w, true, int.MaxValue)), "vertex count error!"),
        ["negative vertex count"] = (() => Geometry(w => Head(w, true, -1)), "vertex count error!"),
        ["vertices without positions"] = (() => Geometry(w => Head(w, false, Billion)), "vertex count error!"),
        ["sub-mesh count of a billion"] = (() => Geometry(w =>
        {
            // With zero vertices no vertex data follows the head, so the next number is read as
            // the sub-mesh count.
            Head(w, true, 0);
            w.Write(Billion);
        }), "sub-mesh count error!"),
        ["triangle count of a billion"] = (() => Geometry(w =>
        {
            Head(w, true, 0);
            // One sub-mesh is announced, so the billion after it is read as that sub-mesh's own
            // count.
            w.Write(1);
            w.Write(Billion);
        }), "triangle count error!"),
        ["index past the last vertex"] = (() => Geometry(MdlBytes.Geometry(3, [[0, 1, 2], [0, 1, 3]])), "index out of range!"),
        ["index without vertices"] = (() => Geometry(MdlBytes.Geometry(0, [[0, 0, 0]])), "index out of range!"),
        ["negative index"] = (() => Geometry(MdlBytes.Geometry(3, [[0, -1, 2]])), "index out of range!"),
        ["blend count of a billion"] = (() => Blends(w => w.Write(Billion)), "blend count error!"),
        ["frame count of a billion"] = (() => Blends(w =>
        {
            w.Write(1);
            // BinaryWriter puts the length in front of the text, here a 5 and then five letters.
            // The reader thus gets past a valid name and fails only at the frame count.
            w.Write("smile");
            w.Write(Billion);
        }), "frame count error!"),
        ["position deltas for fewer vertices"] = (() => Blends(w => Shape(w, "smile", (100f, 2))), "delta count error!"),
        ["normal deltas for more vertices"] = (() => Blends(w =>
        {
            w.Write(1);
            w.Write("smile");
            w.Write(1);
            w.Write(100f);
            w.Write(0); // no vertices, so no position deltas
            // One normal delta, three floats in 12 bytes, is fully present. The only fault is that
            // its count of 1 differs from the vertex count of 0.
            w.Write(1);
            w.Write(new byte[12]);
            w.Write(0);
        }, verts: 0), "delta count error!"),
        ["blend weights going down"] = (() => Blends(w => Shape(w, "smile", (100f, 3), (50f, 3))), "blend shape error!"),
        ["infinite blend weight"] = (() => Blends(w => Shape(w, "smile", (float.PositiveInfinity, 3))), "blend shape error!"),
        ["blend shape without a name"] = (() => Blends(w => Shape(w, "", (100f, 3))), "blend shape error!"),
        ["two blend shapes of one name"] = (() => Blends(w =>
        {
            w.Write(2);
            // The weights rise and each shape has a single frame with the right three deltas, so
            // the repeated name is the only thing to refuse.
            foreach (float weight in new[] { 50f, 100f })
            {
                w.Write("smile");
                w.Write(1);
                MdlBytes.Frame(w, weight, 3);
            }
        }), "blend shape error!"),
        ["material uuid past the end"] = (() => Chunk("material", w =>
        {
            w.Write(1);
            // The length byte promises 100 bytes, but only two follow.
            w.Write(new byte[] { 100, (byte)'a', (byte)'b' });
        }), "string length error!"),
        ["parameter count of a billion"] = (() => Chunk("material", w =>
        {
            w.Write(1);
            w.Write("m");
            // The material before this number is complete, so the reader fails at the parameter
            // count.
            w.Write(Billion);
        }), "parameter count error!"),
        ["image count of a billion"] = (() => Chunk("image", w =>
        {
            w.Write(1);
            w.Write(Billion);
        }), "image count error!"),
        ["image bytes past the end"] = (() => Chunk("image", w =>
        {
            w.Write(1);
            w.Write(1);
            w.Write(4);
            w.Write(4);
            // States a billion bytes of image data, of which the chunk holds only 8.
            w.Write(Billion);
            w.Write(new byte[8]);
        }), "image size error!"),
        ["path count of a billion"] = (() => Chunk("shape", w =>
        {
            w.Write(1);
            // These 24 bytes fill the fields that come before the path count, so the number after
            // them is read as that count.
            w.Write(new byte[24]);
            w.Write(Billion);
        }), "path count error!"),
        ["point count of a billion"] = (() => Chunk("shape", w =>
        {
            w.Write(1);
            w.Write(new byte[24]);
            // One path is announced, so the billion that follows is its point count.
            w.Write(1);
            w.Write(Billion);
        }), "point count error!"),
    };

    public MdlBadInputTests() => Loader.Init();

    /// <summary>
    /// Only names are handed over because delegates cannot be serialized, and the test runner needs
    /// serializable rows to list each case separately.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_ends_in_the_failure_callback_with_a_short_text_and_allocates_little(string name)
    {
        (Func<byte[]> file, string error) = s_cases[name];
        // Built before the measurement starts, so the cost of making the file is not charged to
        // the loader.
        byte[] bytes = file();
        var calls = new List<string>();
        var loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;

        // This counter covers the current thread only. It sees the loader's work because the load
        // below is synchronous; on a worker the allocations would be missed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ModelLoader.Context load = loader.Load(new MemoryStream(bytes), null, true, c => calls.Add("finish"), c => calls.Add(c.error!));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(load.isDone);
        Assert.True(load.isError);
        Assert.Equal([error], calls);
        // The file is at most a few hundred bytes; anything sized by a count it states would be gigabytes.
        Assert.InRange(allocated, 0, 256 * 1024);
    }

    [Fact]
    public void A_failed_read_keeps_the_parts_read_before_it()
    {
        byte[] file = new MdlBytes()
            .Chunk("geometry", MdlBytes.Geometry(3, [[0, 1, 2]]))
            .Chunk("shape", w => w.Write(7))
            .ToArray();

        // The geometry chunk is whole, while the shape chunk holds a single 4-byte number and ends
        // too early. The load must report the second chunk and still offer the three vertices of
        // the first.
        ModelLoader.Context load = MdlModels.Load(file);

        Assert.Equal("shape chunk too short!", load.error);
        Assert.Equal(3, load.model!.geometry!.verts!.Length);
    }

    [Fact]
    public void A_load_without_a_stream_fails()
    {
        var loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;

        // The missing stream is reported through the operation's error, not as an exception to the
        // caller.
        Assert.Equal("data == null", loader.Load(null, null, true).error);
    }

    private static byte[] Chunk(string name, Action<BinaryWriter> body) => new MdlBytes().Chunk(name, body).ToArray();

    private static byte[] Geometry(Action<BinaryWriter> body) => Chunk("geometry", body);

    /// <summary>A geometry of three vertices and one triangle whose blend section <paramref name="blends"/> writes.</summary>
    private static byte[] Blends(Action<BinaryWriter> blends, int verts = 3) =>
        Geometry(MdlBytes.Geometry(verts, verts == 3 ? [[0, 1, 2]] : [], blends));

    /// <summary>A blend section of one shape with frames of the given weights and position delta counts.</summary>
    private static void Shape(BinaryWriter w, string name, params (float Weight, int Deltas)[] frames)
    {
        // Announces exactly one shape, so a case that needs two writes its section by hand.
        w.Write(1);
        w.Write(name);
        w.Write(frames.Length);
        foreach ((float weight, int deltas) in frames)
        {
            // The delta count is passed on as given, even where it differs from the vertex count,
            // because some cases rely on that mismatch.
            MdlBytes.Frame(w, weight, deltas);
        }
    }

    /// <summary>The geometry body up to its vertex count, with only positions present or nothing.</summary>
    private static void Head(BinaryWriter w, bool positions, int vertexCount)
    {
        w.Write(1);
        // Each flag takes one byte, so the head is 4 + 4 + 4 = 12 bytes long. The case with a body
        // of only 8 bytes therefore ends just before the vertex count.
        w.Write(positions);
        w.Write(false);
        w.Write(false);
        w.Write(false);
        w.Write(vertexCount);
    }
}
