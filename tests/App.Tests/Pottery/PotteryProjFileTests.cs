/*
 * Writes record lists with the project file formatter, reads them back and checks the byte layout,
 * the version handling and the refusal of damaged counts. Tests mostly serialize the two base
 * records, then cut or overwrite the bytes and pass them to Read. Reading also sets the static
 * PotteryRecord.currentVerMin, so the version is checked there and not on the returned list.
 */
using System.Numerics;
using System.Text;
using Ky.App.Pottery;
using Ky.App.Tests.Shell;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using static Ky.App.Shell.Constant;

namespace Ky.App.Tests.Pottery;

public sealed class PotteryProjFileTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly PotteryProjBinaryFormatter _formatter = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Fifty equal radii; this length is the count that the layout test finds at byte 92.
    /// </summary>
    private static float[] Radii(float r) => Enumerable.Repeat(r, 50).ToArray();

    private static List<PotteryRecord> BaseRecords() =>
    [
        new PotteryRecord(PotteryRecordType.Belize, Radii(7f), 1f),
        new PotteryRecord(PotteryRecordType.Bake, new Color(0.9f, 0.8f, 0.7f, 1f)) { curStep = 1 },
    ];

    private List<PotteryRecord> Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return _formatter.Deserialize(stream);
    }

    [Fact]
    public void A_new_pot_gives_the_header_and_324_bytes()
    {
        byte[] bytes = _formatter.SerializeToBytes(BaseRecords())!;
        // The header takes 80 bytes and the record count 4. The shape record takes kind 4, step 4,
        // radius count 4, radii 200 and ratio 4, which is 216; the colour record takes 4 + 4 + 16
        // = 24. Together that is 324.
        Assert.Equal(324, bytes.Length);
        byte[] head = [7, 0, 0, 0, .. "Version"u8, 5, 0, 0, 0, .. "0.0.1"u8];
        // The two length-prefixed strings fill 4 + 7 + 4 + 5 = 20 bytes, and zeros pad the header
        // up to byte 80.
        Assert.Equal(head, bytes[..20]);
        Assert.All(bytes[20..80], b => Assert.Equal(0, b));
        Assert.Equal(2, BitConverter.ToInt32(bytes, 80));
        Assert.Equal(50, BitConverter.ToInt32(bytes, 92));
    }

    [Fact]
    public void Every_kind_reads_back_equal_with_its_step_and_version()
    {
        List<PotteryRecord> list = BaseRecords();
        list.Add(new PotteryRecord(PotteryRecordType.Hight, Radii(5.5f), 1.4f) { curStep = 2 });
        list.Add(new PotteryRecord(PotteryRecordType.Paint, [new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f)], new Color(1f, 0f, 0f, 1f), new Vector2(0.02f, 0.03f)) { curStep = 3 });
        list.Add(new PotteryRecord(PotteryRecordType.Eraser, [new Vector2(0.5f, 0.5f)], Color.White, new Vector2(0.01f, 0.01f)) { curStep = 4 });
        list.Add(new PotteryRecord(PotteryRecordType.Decal, "decal/star.png", new Vector2(-0.1f, 0.3f), new Vector2(0.2f, 0.25f), true, 270f) { curStep = 5 });
        // A wrong version is set first, so the later check passes only if reading has replaced it.
        PotteryRecord.currentVerMin = "x";

        List<PotteryRecord> back = Read(_formatter.SerializeToBytes(list)!);

        Assert.Equal("0.0.1", PotteryRecord.currentVerMin);
        Assert.Equal(list.Count, back.Count);
        for (int i = 0; i < list.Count; i++)
        {
            PotteryRecord a = list[i], b = back[i];
            Assert.Equal((a.type, a.curStep, a.highRatio, a.paintColor, a.paintSize, a.bakeColor), (b.type, b.curStep, b.highRatio, b.paintColor, b.paintSize, b.bakeColor));
            Assert.Equal((a.decalID, a.decalRelative, a.decalScale, a.decalSeal, a.decalRotate), (b.decalID, b.decalRelative, b.decalScale, b.decalSeal, b.decalRotate));
            // Arrays inside a tuple would be compared by reference, so the two array fields are
            // compared on their own, element by element.
            Assert.Equal(a.belizeRadius, b.belizeRadius);
            Assert.Equal(a.paintPos, b.paintPos);
        }
    }

    [Fact]
    public void A_file_without_header_is_read_from_its_start_as_the_old_version()
    {
        byte[] full = _formatter.SerializeToBytes(BaseRecords())!;
        // Without the 80 header bytes the first integer is the record count 2 and not the name
        // length 7, so reading has to start again at byte 0.
        List<PotteryRecord> back = Read(full[80..]);
        Assert.Equal(PotteryProjBinaryFormatter.OldVersion, PotteryRecord.currentVerMin);
        Assert.Equal([PotteryRecordType.Belize, PotteryRecordType.Bake], back.Select(r => r.type));
    }

    [Fact]
    public void An_unknown_kind_is_skipped_and_the_next_record_read_behind_its_step()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            // The count promises three records. Kinds 7 and -2 are unknown and carry a step alone,
            // so 8 bytes must be consumed for each before the colour record at byte 20 lines up.
            w.Write(3);
            w.Write(7);
            w.Write(1);
            w.Write(-2);
            w.Write(2);
            w.Write((int)PotteryRecordType.Bake);
            w.Write(9);
            w.Write(0.5f);
            w.Write(0.25f);
            w.Write(0.125f);
            w.Write(1f);
        }

        PotteryRecord only = Assert.Single(Read(buffer.ToArray()));
        Assert.Equal((PotteryRecordType.Bake, 9, new Color(0.5f, 0.25f, 0.125f, 1f)), (only.type, only.curStep, only.bakeColor));
    }

    [Fact]
    public void A_decal_name_outside_ascii_is_written_with_a_question_mark()
    {
        List<PotteryRecord> list = [new PotteryRecord(PotteryRecordType.Decal, "花.png", Vector2.Zero, Vector2.One, false, 0f)];
        // ASCII encoding replaces the one character it can't hold, so the name doesn't survive a
        // round trip.
        Assert.Equal("?.png", Read(_formatter.SerializeToBytes(list)!)[0].decalID);
    }

    [Fact]
    public void A_missing_list_logs_and_gives_nothing()
    {
        using var log = new KeptLog();
        Assert.Null(_formatter.SerializeToBytes(null));
        Assert.Contains(log.Of(LogKind.Error), t => t.EndsWith("Vexa------------>PotteryProjBinaryFormatter.Serialize(Stream,Object)------------>Object not fit", StringComparison.Ordinal));
    }

    [Fact]
    public void Truncated_and_damaged_files()
    {
        byte[] full = _formatter.SerializeToBytes(BaseRecords())!;

        // A file cut in its header reads as an empty list; one cut in the last record's colour reads zeros there.
        Assert.Empty(Read(full[..40]));
        // The last 8 bytes are the blue and alpha floats of the second record, so red and green
        // survive.
        List<PotteryRecord> cut = Read(full[..^8]);
        Assert.Equal(new Color(0.9f, 0.8f, 0f, 0f), cut[1].bakeColor);

        // Counts and lengths larger than the file, or negative, are refused instead of allocated.
        foreach (int offset in new[] { 80, 92 })
        {
            // Byte 80 holds the record count and byte 92 the radius count of the first record. 1
            // << 28 floats would need 1 GiB, far beyond the 324 bytes present.
            foreach (int bad in new[] { -1, 1 << 28 })
            {
                byte[] damaged = [.. full];
                BitConverter.GetBytes(bad).CopyTo(damaged, offset);
                Assert.Throws<InvalidDataException>(() => Read(damaged));
            }
        }

        // In a decal record byte 92 holds the length of the name, behind the record count, kind
        // and step.
        byte[] decal = _formatter.SerializeToBytes([new PotteryRecord(PotteryRecordType.Decal, "a", Vector2.Zero, Vector2.One, false, 0f)])!;
        BitConverter.GetBytes(int.MaxValue).CopyTo(decal, 92);
        Assert.Throws<InvalidDataException>(() => Read(decal));
        // A sound string is a little-endian length of 4 bytes followed by that many ASCII bytes.
        Assert.Equal("ab", PotteryProjBinaryFormatter.ReadString(new MemoryStream([2, 0, 0, 0, .. Encoding.ASCII.GetBytes("ab")])));
    }
}
