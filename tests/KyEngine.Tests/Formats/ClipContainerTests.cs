/*
 * Checks how a clip container, a grid of pictures in one file, is loaded into KyClips.
 * ClipFiles.Container builds a sound file: a 24-byte header with the column count at offset 16 and
 * the row count at 20, then for each cell a 4-byte length and that many bytes. The tests load it
 * as it is, or first patch or cut it, and then look at the error text, the cells and the memory
 * used. One test loads on a worker and needs an engine to deliver the result.
 */
using System.Buffers.Binary;
using System.Numerics;
using Ky.Engine.Formats;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

public sealed class ClipContainerTests : IClassFixture<LeftoverCheck>
{
    public ClipContainerTests() => Loader.Init();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(1, 4)]
    [InlineData(5, 1)]
    public void Cells_are_read_column_by_column_into_their_keys(int columns, int rows)
    {
        ClipsLoader.Context load = ClipFiles.Load(ClipFiles.Container(columns, rows, 64, 32));

        Assert.True(load.isDone);
        Assert.False(load.isError, load.error);
        KyClips clips = load.clips!;
        Assert.Equal(new Vector2(64, 32), clips.imageSize);
        Assert.Equal(new Vector2(columns, rows), clips.imageNum);
        for (int x = 0; x < columns; x++)
        {
            // Grids with unequal sides would expose a swap of the two loops: in the 3 by 2 grid
            // the second stored cell is column 0, row 1, while reading by rows would put it at
            // column 1, row 0.
            for (int y = 0; y < rows; y++)
            {
                // The picture stored in this place of the file is the one of this column and row.
                Assert.Equal(ClipFiles.CellColour(x, y), clips.Get(x, y)!.texture!.GetPixel32(0, 0));
            }
        }

        Assert.Null(clips.Get(columns, 0));
        Assert.Null(clips.Get(0, rows));
    }

    [Fact]
    public void A_grid_without_columns_is_a_finished_load_without_cells()
    {
        ClipsLoader.Context load = ClipFiles.Load(ClipFiles.Container(0, 5, 8, 8));

        Assert.False(load.isError, load.error);
        Assert.Equal(new Vector2(0, 5), load.clips!.imageNum);
        Assert.Null(load.clips.Get(0, 0));
    }

    [Fact]
    public void Loading_into_clips_that_hold_cells_destroys_their_textures_and_replaces_them()
    {
        var clips = new KyClips();
        var old = new KyImage(new Texture2D(2, 2));
        Texture2D oldTexture = old.texture!;
        clips.Append(0, 0, old);
        // This place lies outside the new 1 by 1 grid, so it goes only if old cells are cleared
        // and not just overwritten.
        clips.Append(7, 7, new KyImage(new Texture2D(2, 2)));

        ClipsLoader.Context load = ClipFiles.Load(ClipFiles.Container(1, 1, 4, 4), clips);

        Assert.Same(clips, load.clips);
        Assert.True(oldTexture.IsDestroyed);
        Assert.NotSame(old, clips.Get(0, 0));
        Assert.Null(clips.Get(7, 7));
    }

    [Theory]
    [InlineData("magic in lower case", "format error!")]
    [InlineData("three bytes", "format error!")]
    [InlineData("header cut short", "header error!")]
    [InlineData("negative cell width", "cell size error!")]
    [InlineData("negative row count", "grid size error!")]
    [InlineData("grid of four billion cells", "grid size error!")]
    [InlineData("cell bytes past the end", "cell error!")]
    [InlineData("negative cell byte count", "cell error!")]
    [InlineData("cut inside the last cell", "cell error!")]
    public void A_damaged_container_fails_with_a_short_text_and_keeps_the_cells_before_the_damage(string damage, string error)
    {
        byte[] file = ClipFiles.Container(2, 2, 16, 16);
        // Starts behind the header and skips three of the four cells, each by its length field
        // plus its bytes, to reach the length field of cell (1, 1). The walk needs the sound
        // lengths, so it comes before the damage.
        int lastCell = 24;
        for (int cell = 0; cell < 3; cell++)
        {
            lastCell += 4 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(lastCell));
        }

        switch (damage)
        {
            case "magic in lower case":
                file = ClipFiles.Container(2, 2, 16, 16, ".gif");
                break;
            case "three bytes":
                file = file[..3];
                break;
            case "header cut short":
                // Stops right before the row count, the last field of the header.
                file = file[..20];
                break;
            case "negative cell width":
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), -16);
                break;
            case "negative row count":
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(20), -1);
                break;
            case "grid of four billion cells":
                // 65536 times 65536 is 2^32, which a 32-bit product would turn into 0, the size of
                // a valid empty grid.
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 65536);
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(20), 65536);
                break;
            case "cell bytes past the end":
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(lastCell), int.MaxValue);
                break;
            case "negative cell byte count":
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(lastCell), -1);
                break;
            default:
                // The last cell then states one byte more than is left.
                file = file[..^1];
                break;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        ClipsLoader.Context load = ClipFiles.Load(file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(load.isDone);
        Assert.Equal(error, load.error);
        Assert.InRange(allocated, 0, 64 * 1024);
        // Cells come in the order (0, 0), (0, 1), (1, 0), (1, 1) and only the last is damaged, so
        // those read before it stay usable despite the error.
        if (error == "cell error!")
        {
            Assert.Equal(ClipFiles.CellColour(1, 0), load.clips!.Get(1, 0)!.texture!.GetPixel32(0, 0));
            Assert.Null(load.clips.Get(1, 1));
        }
    }

    /// <summary>
    /// In the first row the file really holds the stated cells, so only the bound can refuse it.
    /// With a zero on one side the product is 0, so the sides need a bound of their own.
    /// </summary>
    [Theory]
    [InlineData(LoaderGIF.MaxCells + 1, 1, LoaderGIF.MaxCells + 1)] // empty cells, 4 bytes each in the file
    [InlineData(int.MaxValue, 0, 0)]
    [InlineData(0, int.MaxValue, 0)]
    [InlineData(int.MaxValue, int.MaxValue, 1)] // 2^62 cells, whose byte counts overflow 64 bits
    [InlineData(1 << 20, 1 << 20, 1)]
    public void A_grid_past_the_cell_bound_fails_at_once_whatever_the_file_holds(int columns, int rows, int emptyCells)
    {
        byte[] file = ClipFiles.Container(0, 0, 8, 8);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), columns);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(20), rows);
        file = [.. file, .. new byte[4 * emptyCells]];

        long before = GC.GetAllocatedBytesForCurrentThread();
        ClipsLoader.Context load = ClipFiles.Load(file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("grid size error!", load.error);
        Assert.InRange(allocated, 0, 64 * 1024);
    }

    [Fact]
    public void A_grid_of_the_most_cells_loads_every_cell()
    {
        byte[] file = ClipFiles.Container(0, 0, 8, 8);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 256);
        // MaxCells has to be a multiple of 256, or the division would cut rows and the grid would
        // fall short of the bound.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(20), LoaderGIF.MaxCells / 256);
        file = [.. file, .. new byte[4 * LoaderGIF.MaxCells]];

        ClipsLoader.Context load = ClipFiles.Load(file);

        Assert.False(load.isError, load.error);
        // A cell of length 0 still gets an entry, unlike a place outside the grid.
        Assert.NotNull(load.clips!.Get(255, 255));
        Assert.Null(load.clips.Get(256, 0));
    }

    [Fact]
    public void A_load_on_a_worker_is_delivered_on_the_main_thread()
    {
        using var engine = new TestEngine();
        KyEngine.Init(engine.Entry);
        bool onMain = false;

        // The loader is found by the extension despite its upper case. With false the load leaves
        // this thread, so onMain may be read only after Wait has stepped the engine to the end of
        // the load.
        ClipsLoader.Context load = ((ClipsLoader)Loader.GetLoader("anim.GIF")!).Load(new MemoryStream(ClipFiles.Container(2, 1, 8, 8)), null, false, c => onMain = Platform.Runtime.PlatformRuntime.IsMainThread);
        Loading.MdlRoundTripTests.Wait(engine, load);

        Assert.True(onMain);
        Assert.NotNull(load.clips!.Get(1, 0));
    }
}
