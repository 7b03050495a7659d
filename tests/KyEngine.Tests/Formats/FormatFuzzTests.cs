using System.Numerics;
using System.Text;
using CsCheck;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

public sealed class FormatFuzzTests : IClassFixture<LeftoverCheck>
{
    // Words that the text readers act on, and numbers of every kind, for lines that are nearly right.
    private static readonly string[] s_words =
        ["v", "vt", "vn", "f", "usemtl", "#vc", "#FF00FF80", "g", "OFF", "COFF", "solid", "facet", "normal", "vertex", "endfacet", "endsolid",
         "0", "1", "3", "-1", "-2", "7", "1/1/1", "2//2", "3/3", "//", "1e38", "-0.5", "NaN", "99999999999", "1,5", "#", "\t", ""];

    public FormatFuzzTests() => Loader.Init();

    public static TheoryData<Loader.Format> Formats => [Loader.Format.OBJ, Loader.Format.STL, Loader.Format.OFF, Loader.Format.GIF];

    [Theory]
    [MemberData(nameof(Formats))]
    public async Task Random_truncated_and_bit_flipped_files_end_in_one_outcome_without_escaping_exceptions(Loader.Format format)
    {
        byte[][] seeds = Seeds(format);
        Gen<byte[]> seed = Gen.Int[0, seeds.Length - 1].Select(i => seeds[i]);
        Gen<byte[]> truncated = seed.SelectMany(valid => Gen.Int[0, valid.Length].Select(n => valid[..n]));
        Gen<byte[]> flipped = seed.SelectMany(valid => Gen.Int[0, valid.Length * 8 - 1].Array[1, 8].Select(bits =>
        {
            byte[] bytes = [.. valid];
            foreach (int bit in bits)
            {
                bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            }

            return bytes;
        }));
        // Lines of the readers' own words in any order, and plain noise after a valid start.
        Gen<byte[]> lines = Gen.OneOf(s_words).Array[0, 8].Array[0, 24]
            .Select(rows => Encoding.ASCII.GetBytes(string.Join('\n', rows.Select(words => string.Join(' ', words)))));
        Gen<byte[]> noise = seed.SelectMany(valid => Gen.Byte.Array[0, 256].Select(tail => (byte[])[.. valid[..Math.Min(valid.Length, 24)], .. tail]));

        // Apart from the test, so that a hang fails it (with a time-out) instead of stopping the run; on one
        // thread, since the other test assemblies run beside this one.
        var run = Task.Run(() => Gen.OneOf(truncated, flipped, lines, noise).Sample(bytes => LoadsToOneOutcome(format, bytes), iter: 1_000_000, time: 2, threads: 1));

        await run.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private static void LoadsToOneOutcome(Loader.Format format, byte[] bytes)
    {
        int outcomes = 0;
        string? error;
        bool done;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Every other file from a stream whose buffer the reader sees, the rest read block by block.
        MemoryStream stream = bytes.Length % 2 == 0 ? new MemoryStream(bytes, 0, bytes.Length, false, true) : new MemoryStream(bytes);
        if (format == Loader.Format.GIF)
        {
            ClipsLoader.Context load = ((ClipsLoader)Loader.GetLoader(format)!).Load(stream, null, true, c => outcomes++, c => outcomes++);
            (done, error) = (load.isDone, load.isError ? load.error : null);
        }
        else
        {
            ModelLoader.Context load = FormatFiles.LoaderOf(format).Load(stream, null, true, c => outcomes++, c => outcomes++);
            (done, error) = (load.isDone, load.isError ? load.error : null);
            if (error is null)
            {
                // What a reader gives is always a geometry the engine can build its mesh of.
                Assert.NotNull(load.model!.geometry!.ToMesh());
            }
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(done);
        Assert.Equal(1, outcomes);
        Assert.True(error is null || error.Length is > 0 and < 200, error);
        // No " STACK = ": every damage is caught by a check, none by an exception of the runtime.
        Assert.DoesNotContain(" STACK = ", error ?? string.Empty, StringComparison.Ordinal);
        Assert.InRange(allocated, 0, 512 * 1024 + 64L * bytes.Length);
    }

    /// <summary>Valid files of the format to damage: a cube with every channel in each form the format has.</summary>
    private static byte[][] Seeds(Loader.Format format)
    {
        KyModel cube = FormatFiles.Cube(new Vector3(-1, 0, 2));
        KyGeometry g = cube.geometry!;
        KyModel full = FormatFiles.Model(g.verts!, [.. g.verts!.Select(Vector3.Normalize)], [.. g.verts!.Select(v => new Vector2(v.X, v.Z))], [.. g.verts!.Select(_ => Platform.Rendering.Color.FromBytes(10, 20, 30, 40))], g.meshes!);
        return format switch
        {
            Loader.Format.OBJ => [FormatFiles.Encode(format, cube), FormatFiles.Encode(format, full), Encoding.ASCII.GetBytes("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nf -4/1 -3/1 -2/1 -1/1\n")],
            Loader.Format.STL => [FormatFiles.Encode(format, cube), Encoding.ASCII.GetBytes("solid s\nfacet normal 0 0 1\nouter loop\nvertex 0 0 0\nvertex 1 0 0\nvertex 1 1 0\nendloop\nendfacet\nendsolid s\n")],
            Loader.Format.OFF => [FormatFiles.Encode(format, cube), Encoding.ASCII.GetBytes("OFF\n# c\n4 1 0\n0 0 0\n1 0 0\n1 1 0\n0 1 0\n4 0 1 2 3 0.5 0.5 0.5\n")],
            _ => [ClipFiles.Container(2, 3, 4, 4), ClipFiles.Container(1, 1, 16, 8)],
        };
    }
}
