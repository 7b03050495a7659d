/*
 * Saves models as MDL bytes and loads them again, and loads hand-built files whose chunks or
 * versions differ from what the save step writes. Models come from MdlModels and hand-made bytes
 * from MdlBytes; the results are compared part by part by the private Assert helpers at the end.
 * Expected values are built afresh with MdlModels.Full(), because saving, or reading a geometry's
 * mesh, may change the model under test. The first test goes through a file on disk and also runs
 * asynchronously, with Wait stepping the engine; the others load synchronously from memory.
 */
using System.Numerics;
using Ky.Engine.Formats;
using Ky.Engine.Frame;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Loading;

public sealed class MdlRoundTripTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// xUnit constructs the class for each test case, so Init runs many times in one process and
    /// has to bear repeated calls. It comes first because the tests and MdlModels use what
    /// GetLoader returns without a null check.
    /// </summary>
    public MdlRoundTripTests() => Loader.Init();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_model_saved_to_a_file_reads_back_equal_and_saves_to_the_same_bytes(bool isSync)
    {
        using var engine = new TestEngine();
        KyEngine.Init(engine.Entry);
        using var folders = new TempAppFolders();
        string path = Path.Combine(folders.Root, "works", "model.mdl");
        var loader = (ModelLoader)Loader.GetLoader(path)!;
        KyModel original = MdlModels.Full();

        ModelLoader.Context save = loader.Save(path, original, isSync);
        Wait(engine, save);
        Assert.False(save.isError, save.error);
        // A save to a path leaves no data in its context, unlike the in-memory save in
        // MdlModels.Encode, which takes its bytes from there.
        Assert.Null(save.data);

        // A given model takes in just the parts it already has, so the target needs an empty one
        // for each chunk, and its material must list the parameters that the stored values go to.
        KyModel target = MdlModels.Target();
        ModelLoader.Context load;
        using (FileStream stream = File.OpenRead(path))
        {
            // The wait stays inside the using block: an asynchronous load may still be reading
            // when Load returns, and closing the stream then would break it.
            load = loader.Load(stream, target, isSync);
            Wait(engine, load);
        }

        Assert.False(load.isError, load.error);
        Assert.Same(target, load.model);
        AssertEqual(MdlModels.Full(), target);
        // The Bool parameter carries no value in the file, so the target keeps its own.
        Assert.Equal<object?>(false, target.material!.paramList[4].value);
        // The target's Bool is false where the saved model's was true, yet the bytes agree, which
        // shows that the value does not reach the file.
        Assert.Equal(File.ReadAllBytes(path), MdlModels.Encode(target));
    }

    [Fact]
    public void A_load_without_a_model_makes_every_part_it_finds()
    {
        ModelLoader.Context load = MdlModels.Load(MdlModels.Encode(MdlModels.Full()));

        Assert.True(load.isDone);
        Assert.False(load.isError, load.error);
        KyModel model = load.model!;
        KyModel expected = MdlModels.Full();
        AssertGeometryEqual(expected.geometry!, model.geometry!);
        // Just the uuid is compared here; the next test follows the material's values.
        Assert.Equal(MdlModels.MaterialUuid, model.material!.uuid);
        AssertImagesEqual(expected.imageList!, model.imageList!);
        AssertShapeEqual(expected.originShape!, model.originShape!);
    }

    [Fact]
    public void Material_values_read_before_the_library_loaded_are_saved_again()
    {
        // With no library there are no parameter descriptions to attach the stored values to, so
        // the loaded material holds them in pendingValues. The field is static, so it is cleared
        // here whatever ran before.
        KyMaterialAsset.assetObject = null;
        KyModel first = MdlModels.Load(MdlModels.Encode(MdlModels.Full())).model!;

        KyModel second = MdlModels.Load(MdlModels.Encode(first)).model!;

        // The Bool parameter carries no value in the file, so nothing waits for it.
        (string, object?)[] expected = [("_Steps", 17), ("_Gloss", 0.75f), ("_Color", Color.FromBytes(255, 127, 0, 51)), ("_Tile", new Vector4(1, -2, 3.5f, 0))];
        Assert.Equal(MdlModels.MaterialUuid, second.material!.uuid);
        // The comparison covers order and boxed type as well as value: 17 must come back as an int
        // and 0.75 as a float.
        Assert.Equal(expected, second.material.pendingValues.Select(p => (p.Key, p.Value)));
        // The first model is encoded a second time here, so writing the pending values must not
        // use them up.
        Assert.Equal(MdlModels.Encode(first), MdlModels.Encode(second));
    }

    [Fact]
    public void A_given_model_reads_only_the_chunks_of_the_parts_it_has()
    {
        byte[] file = MdlModels.Encode(MdlModels.Full());
        var onlyGeometry = new KyModel { geometry = new KyGeometry() };
        var geometryAndShape = new KyModel { geometry = new KyGeometry(), originShape = new KyShape() };

        Assert.False(MdlModels.Load(file, onlyGeometry).isError);
        Assert.False(MdlModels.Load(file, geometryAndShape).isError);

        // Five is the vertex count of MdlModels.Full(): four for the quad and one more for the
        // triangle.
        Assert.Equal(5, onlyGeometry.geometry!.verts!.Length);
        Assert.Null(onlyGeometry.material);
        Assert.Null(onlyGeometry.imageList);
        Assert.Null(onlyGeometry.originShape);
        // The shape comes after the skipped material and image chunks.
        Assert.Null(geometryAndShape.material);
        // Reading the shape correctly depends on the reader moving past both skipped bodies by
        // their exact lengths; one byte off would turn the next chunk name into nonsense.
        Assert.Null(geometryAndShape.imageList);
        AssertShapeEqual(MdlModels.Full().originShape!, geometryAndShape.originShape!);
    }

    [Fact]
    public void Unknown_chunks_and_longer_bodies_are_skipped_by_their_length()
    {
        byte[] file = new MdlBytes()
            .Chunk("thumbnail", w => w.Write(new byte[] { 1, 2, 3, 4, 5, 6, 7 }))
            .Chunk("geometry", w =>
            {
                // The body is complete after its blend count of zero, so the three bytes that
                // follow are left over inside the chunk. The shape is found only if the reader
                // goes on from the stated length and not from where parsing stopped.
                MdlBytes.Geometry(3, [[0, 1, 2]])(w);
                w.Write(new byte[] { 0xFF, 0xFF, 0xFF }); // fields of a later writer
            })
            .Chunk("shape", w =>
            {
                w.Write(1);
                // Six floats from 1 to 6 make the bounds: centre (1, 2, 3), then size (4, 5, 6).
                // The zero after them is the path count.
                for (int i = 0; i < 6; i++)
                {
                    w.Write(i + 1f);
                }

                w.Write(0);
            })
            .ToArray();

        ModelLoader.Context load = MdlModels.Load(file);

        Assert.False(load.isError, load.error);
        // MdlBytes.Geometry numbers its position floats from 0 upwards, so three vertices hold 0
        // to 8.
        Assert.Equal([new(0, 1, 2), new(3, 4, 5), new(6, 7, 8)], load.model!.geometry!.verts!);
        Assert.Equal(new Vector3(4, 5, 6), load.model.originShape!.bounds.Size);
    }

    /// <summary>
    /// The rows vary the file version alone, the chunk version alone, and both together. In the
    /// last two, both chunks differ as well, and still a single warning may appear for the load.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 3)]
    [InlineData(7, 9)]
    public void Files_and_chunks_of_other_versions_are_read_with_one_warning(int fileVersion, int chunkVersion)
    {
        byte[] file = new MdlBytes(version: fileVersion)
            .Chunk("geometry", w =>
            {
                // MdlBytes.Geometry writes version 1 itself, so the body is built in a separate
                // stream and its first four bytes are then overwritten with the version under
                // test.
                using var body = new MemoryStream();
                using (var b = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    MdlBytes.Geometry(3, [[0, 1, 2]])(b);
                }

                byte[] bytes = body.ToArray();
                BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), chunkVersion);
                w.Write(bytes);
                w.Write(new byte[] { 9, 9 }); // fields of that version
            })
            .Chunk("shape", w =>
            {
                w.Write(chunkVersion);
                // Twenty-four zero bytes stand for the six bounds floats, and the int after them
                // says there are no paths.
                w.Write(new byte[24]);
                w.Write(0);
            })
            .ToArray();
        // Capture starts just before the load, so the warnings counted below come from the time of
        // the load.
        using var log = new LogCapture();

        ModelLoader.Context load = MdlModels.Load(file);

        Assert.False(load.isError, load.error);
        Assert.Equal([0, 1, 2], load.model!.geometry!.meshes![0]);
        Assert.NotNull(load.model.originShape);
        Assert.Single(log.Of(LogKind.Warning));
    }

    [Fact]
    public void A_file_of_only_the_header_is_a_finished_load_of_an_empty_model()
    {
        ModelLoader.Context load = MdlModels.Load(new MdlBytes().ToArray());

        Assert.True(load.isDone);
        Assert.False(load.isError);
        Assert.Null(load.model!.geometry);
        Assert.Null(load.model.material);
        Assert.Null(load.model.imageList);
        Assert.Null(load.model.originShape);
    }

    /// <summary>
    /// Three position floats take 12 bytes and the four colour channels one byte each, which gives
    /// 16.
    /// </summary>
    [Fact]
    public void A_geometry_of_positions_and_colours_writes_16_bytes_per_vertex()
    {
        var geometry = new KyGeometry();
        geometry.Init([new(1, 2, 3)], null, null, [new Color(1f, 0.5f, 0f, 1f)], [], null);

        byte[] file = MdlModels.Encode(new KyModel { geometry = geometry });

        byte[] expected = new MdlBytes()
            .Chunk("geometry", w =>
            {
                w.Write(1);
                // Channel flags: the first marks positions and the last colours, while the two
                // between are zero because normals and uvs were passed as null.
                w.Write(new byte[] { 1, 0, 0, 1 });
                w.Write(1);
                w.Write(1f);
                w.Write(2f);
                w.Write(3f);
                // Green is 0.5, and 0.5 * 255 = 127.5 is cut to 127, not rounded to 128.
                w.Write(new byte[] { 255, 127, 0, 255 });
                w.Write(0); // sub-meshes
                w.Write(0); // blend shapes
            })
            .ToArray();
        // The whole file is compared, so the header, the chunk name and the stated length are
        // pinned along with the body.
        Assert.Equal(expected, file);
    }

    /// <summary>
    /// Each row gives the channel, the byte stored and the float read back as byte / 255. For -0.1
    /// the product is -25.5, which clamps to 0; NaN has no place in the range and must also end as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 255, 1f)]
    [InlineData(0.5f, 127, 127 / 255f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(1.2f, 255, 1f)] // clamped: truncating 306 to 8 bits would give a dark 50
    [InlineData(-0.1f, 0, 0f)]
    [InlineData(float.NaN, 0, 0f)]
    public void Colour_channels_are_clamped_then_truncated_to_a_byte(float channel, byte written, float readBack)
    {
        // The conversion is checked alone first, then through a full save and load, so a failure
        // tells which of the two went wrong.
        Assert.Equal(written, LoaderMDL.ColorByte(channel));

        var geometry = new KyGeometry();
        geometry.Init([Vector3.Zero], null, null, [new Color(channel, channel, channel, channel)], [], null);
        var model = new KyModel { geometry = geometry };
        Color read = MdlModels.Load(MdlModels.Encode(model)).model!.geometry!.colors![0];

        Assert.Equal(new Color(readBack, readBack, readBack, readBack), read);
    }

    [Fact]
    public void A_geometry_that_holds_only_its_mesh_is_written_through_the_mesh()
    {
        KyModel model = MdlModels.Full();
        KyGeometry expected = MdlModels.Full().geometry!;
        // The getter is read for its side effect. From here on the save step has to fetch the
        // channels from the mesh, which is why the expected geometry comes from a second Full().
        _ = model.geometry!.mesh; // moves the arrays into the engine mesh

        KyGeometry read = MdlModels.Load(MdlModels.Encode(model)).model!.geometry!;

        Assert.Equal(expected.verts, read.verts);
        Assert.Equal(expected.uvs, read.uvs);
        Assert.Equal(expected.meshes, read.meshes);
        Assert.Equal(expected.blend![0].frames[1].vertData, read.blend![0].frames[1].vertData);
        // The mesh keeps zero normal deltas where none were given.
        Assert.All(read.blend[0].frames[1].normData!, d => Assert.Equal(Vector3.Zero, d));
    }

    /// <summary>
    /// Steps the engine on the test's own thread, which must be the main one, until the operation
    /// is done. The limit of 20 seconds turns a hang into a failed assertion.
    /// </summary>
    internal static void Wait(TestEngine engine, AsyncOper operation)
    {
        Assert.True(PlatformRuntime.IsMainThread);
        Assert.True(engine.Runner.StepUntil(() => operation.isDone, TimeSpan.FromSeconds(20)), "the operation did not end");
    }

    private static void AssertEqual(KyModel expected, KyModel actual)
    {
        AssertGeometryEqual(expected.geometry!, actual.geometry!);
        Assert.Equal(expected.material!.uuid, actual.material!.uuid);
        // Take(4) leaves out the fifth parameter, the Bool, which keeps the target's value and so
        // differs from the expected one.
        Assert.Equal(
            expected.material.paramList.Take(4).Select(p => (p.uuid, p.value)),
            actual.material.paramList.Take(4).Select(p => (p.uuid, p.value)));
        AssertImagesEqual(expected.imageList!, actual.imageList!);
        AssertShapeEqual(expected.originShape!, actual.originShape!);
    }

    /// <summary>
    /// Compares channels element by element; a null channel equals only null. Both geometries must
    /// have a blend array, since its length is read without a check.
    /// </summary>
    private static void AssertGeometryEqual(KyGeometry expected, KyGeometry actual)
    {
        Assert.Equal(expected.verts, actual.verts);
        Assert.Equal(expected.norms, actual.norms);
        Assert.Equal(expected.uvs, actual.uvs);
        Assert.Equal(expected.colors, actual.colors);
        Assert.Equal(expected.meshes, actual.meshes);
        Assert.Equal(expected.blend!.Length, actual.blend!.Length);
        for (int s = 0; s < expected.blend.Length; s++)
        {
            Assert.Equal(expected.blend[s].name, actual.blend[s].name);
            Assert.Equal(expected.blend[s].frames.Length, actual.blend[s].frames.Length);
            for (int f = 0; f < expected.blend[s].frames.Length; f++)
            {
                KyGeometry.Blend.Frame e = expected.blend[s].frames[f];
                KyGeometry.Blend.Frame a = actual.blend[s].frames[f];
                Assert.Equal(e.weight, a.weight);
                Assert.Equal(e.vertData, a.vertData);
                // In the second frame of Full() these deltas are null, so the loader has to give
                // null back and not an array of zeros.
                Assert.Equal(e.normData, a.normData);
                Assert.Equal(e.tangData, a.tangData);
            }
        }
    }

    private static void AssertImagesEqual(List<KyImage> expected, List<KyImage> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Texture2D e = expected[i].texture!;
            Texture2D a = actual[i].texture!;
            // Size is compared before pixels, because a 2 x 3 picture holds the same six pixels as
            // a 3 x 2 one.
            Assert.Equal((e.Width, e.Height), (a.Width, a.Height));
            Assert.Equal(e.GetPixels32(), a.GetPixels32());
        }
    }

    private static void AssertShapeEqual(KyShape expected, KyShape actual)
    {
        Assert.Equal(expected.bounds, actual.bounds);
        Assert.Equal(expected.pathList, actual.pathList);
    }
}
