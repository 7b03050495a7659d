using CsCheck;
using Ky.Engine.Loading;
using Platform.Runtime;

namespace Ky.Engine.Tests.Loading;

public sealed class MdlFuzzTests : IClassFixture<LeftoverCheck>
{
    private static readonly string[] s_names = ["geometry", "material", "image", "shape", "other"];

    public MdlFuzzTests() => Loader.Init();

    [Fact]
    public async Task Random_truncated_and_bit_flipped_files_end_in_one_outcome_without_escaping_exceptions()
    {
        byte[] valid = MdlModels.Encode(MdlModels.Full());
        Gen<byte[]> truncated = Gen.Int[0, valid.Length].Select(n => valid[..n]);
        Gen<byte[]> flipped = Gen.Int[0, valid.Length * 8 - 1].Array[1, 8].Select(bits =>
        {
            byte[] bytes = [.. valid];
            foreach (int bit in bits)
            {
                bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            }

            return bytes;
        });
        // A valid header, then chunks of known and unknown names with random bodies and stated lengths.
        Gen<byte[]> chunks = Gen.Select(Gen.OneOf(s_names), Gen.Byte.Array[0, 96], Gen.Int[-8, 128]).Array[0, 6].Select(list =>
        {
            var file = new MdlBytes();
            foreach ((string name, byte[] body, int length) in list)
            {
                file.Chunk(name, w => w.Write(body), length < 0 ? null : length);
            }

            return file.ToArray();
        });
        Gen<byte[]> noise = Gen.Byte.Array[0, 256].Select(tail => (byte[])[.. new MdlBytes().ToArray(), .. tail]);

        // Run apart from the test, so that a hang fails it (with a time-out) instead of stopping the run; on
        // one thread, since the other test assemblies (GL rendering among them) run beside this one.
        var run = Task.Run(() => Gen.OneOf(truncated, flipped, chunks, noise).Sample(LoadsToOneOutcome, iter: 1_000_000, time: 3, threads: 1));

        await run.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private static void LoadsToOneOutcome(byte[] bytes)
    {
        int outcomes = 0;
        var loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;
        long before = GC.GetAllocatedBytesForCurrentThread();

        // Every other file from a stream whose buffer the reader sees, the rest copied chunk by chunk.
        Stream stream = bytes.Length % 2 == 0 ? MdlModels.Exposed(bytes) : new MemoryStream(bytes);
        ModelLoader.Context load = loader.Load(stream, null, true, c => outcomes++, c => outcomes++);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(load.isDone);
        Assert.Equal(1, outcomes);
        Assert.True(!load.isError || !string.IsNullOrEmpty(load.error));
        // No " STACK = ": every damage is caught by a check, none by an exception of the runtime.
        Assert.DoesNotContain(" STACK = ", load.error ?? string.Empty, StringComparison.Ordinal);
        Assert.InRange(allocated, 0, 256 * 1024 + 32L * bytes.Length);
    }
}
