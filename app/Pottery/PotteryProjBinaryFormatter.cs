using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Rendering;

namespace Ky.App.Pottery;

/// <summary>
/// The pottery project file ("PotteryProj.data"): an 80-byte header (the tag "Version" and the version, each
/// behind its int32 length, zero padded), the record count and the records, little-endian. Every record is its
/// kind and step followed by the payload of its kind; a kind this reader does not know carries no payload and
/// is skipped. A file without the header is the older layout (version "0.0.0") and starts with the count.
/// </summary>
public sealed class PotteryProjBinaryFormatter
{
    private const string LogName = "Vexa------------>PotteryProjBinaryFormatter.Serialize(Stream,Object)------------>";

    /// <summary>The version of a file written before the header existed.</summary>
    public const string OldVersion = "0.0.0";

    /// <summary>The whole file for <paramref name="list_"/>; none, with an error line, for a missing list.</summary>
    public byte[]? SerializeToBytes(List<PotteryRecord>? list_)
    {
        if (list_ is null)
        {
            KyDbg.Error(LogName, "Object not fit");
            return null;
        }

        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.ASCII, leaveOpen: true))
        {
            byte[] tag = Encoding.ASCII.GetBytes(PotteryRecord.version);
            byte[] version = Encoding.ASCII.GetBytes(PotteryRecord.verMin);
            writer.Write(tag.Length);
            writer.Write(tag);
            writer.Write(version.Length);
            writer.Write(version);
            writer.Write(new byte[PotteryRecord.headLineCount - 8 - tag.Length - version.Length]);
            writer.Write(list_.Count);
            foreach (PotteryRecord r in list_)
            {
                WriteRecord(writer, r);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a file from a readable, seekable stream at its start into a new list. Values past the stream's end
    /// read as zeros; a count or length larger than what is left of the stream, or negative, is a damaged file
    /// (<see cref="InvalidDataException"/>), so a corrupt length never asks for an absurd allocation.
    /// </summary>
    public List<PotteryRecord> Deserialize(Stream stream_)
    {
        ArgumentNullException.ThrowIfNull(stream_);
        string tag = ReadStringLen(stream_, PotteryRecord.version.Length);
        string version;
        if (tag == PotteryRecord.version)
        {
            version = ReadString(stream_);
            stream_.Seek(0, SeekOrigin.Begin);
            ReadBytes(stream_, PotteryRecord.headLineCount);
        }
        else
        {
            stream_.Seek(0, SeekOrigin.Begin);
            version = OldVersion;
        }

        PotteryRecord.currentVerMin = version;
        KyDbg.Log(PotteryRecord.version, version);

        // Every record takes at least its kind and step.
        int count = ReadCount(stream_, 8);
        var list = new List<PotteryRecord>(count);
        for (int i = 0; i < count; i++)
        {
            var type = (Constant.PotteryRecordType)ReadInt32(stream_);
            int step = ReadInt32(stream_);
            if (ReadPayload(stream_, type) is not { } r)
            {
                continue;
            }

            r.curStep = step;
            list.Add(r);
        }

        return list;
    }

    private static void WriteRecord(BinaryWriter writer, PotteryRecord r)
    {
        writer.Write((int)r.type);
        writer.Write(r.curStep);
        switch (r.type)
        {
            case Constant.PotteryRecordType.Belize:
            case Constant.PotteryRecordType.Hight:
                float[] radii = r.belizeRadius ?? [];
                writer.Write(radii.Length);
                foreach (float radius in radii)
                {
                    writer.Write(radius);
                }

                writer.Write(r.highRatio);
                break;
            case Constant.PotteryRecordType.Paint:
            case Constant.PotteryRecordType.Eraser:
                Vector2[] points = r.paintPos ?? [];
                writer.Write(points.Length);
                foreach (Vector2 p in points)
                {
                    writer.Write(p.X);
                    writer.Write(p.Y);
                }

                WriteColour(writer, r.paintColor);
                writer.Write(r.paintSize.X);
                writer.Write(r.paintSize.Y);
                break;
            case Constant.PotteryRecordType.Decal:
                byte[] id = Encoding.ASCII.GetBytes(r.decalID ?? string.Empty);
                writer.Write(id.Length);
                writer.Write(id);
                writer.Write(r.decalRelative.X);
                writer.Write(r.decalRelative.Y);
                writer.Write(r.decalScale.X);
                writer.Write(r.decalScale.Y);
                writer.Write(r.decalSeal);
                writer.Write(r.decalRotate);
                break;
            case Constant.PotteryRecordType.Bake:
                WriteColour(writer, r.bakeColor);
                break;
            default:
                break;
        }
    }

    private static void WriteColour(BinaryWriter writer, Color c)
    {
        writer.Write(c.R);
        writer.Write(c.G);
        writer.Write(c.B);
        writer.Write(c.A);
    }

    /// <summary>The record of a known kind read from its payload; none for an unknown kind, which has no payload.</summary>
    private static PotteryRecord? ReadPayload(Stream stream, Constant.PotteryRecordType type)
    {
        switch (type)
        {
            case Constant.PotteryRecordType.Belize:
            case Constant.PotteryRecordType.Hight:
                float[] radii = new float[ReadCount(stream, 4)];
                for (int k = 0; k < radii.Length; k++)
                {
                    radii[k] = ReadFloat(stream);
                }

                return new PotteryRecord(type, radii, ReadFloat(stream));
            case Constant.PotteryRecordType.Paint:
            case Constant.PotteryRecordType.Eraser:
                var points = new Vector2[ReadCount(stream, 8)];
                for (int k = 0; k < points.Length; k++)
                {
                    points[k] = ReadVector(stream);
                }

                Color colour = ReadColour(stream);
                return new PotteryRecord(type, points, colour, ReadVector(stream));
            case Constant.PotteryRecordType.Decal:
                string id = ReadString(stream);
                Vector2 relative = ReadVector(stream), scale = ReadVector(stream);
                bool seal = ReadBool(stream);
                return new PotteryRecord(type, id, relative, scale, seal, ReadFloat(stream));
            case Constant.PotteryRecordType.Bake:
                return new PotteryRecord(type, ReadColour(stream));
            default:
                return null;
        }
    }

    private static Color ReadColour(Stream stream)
    {
        float r = ReadFloat(stream), g = ReadFloat(stream), b = ReadFloat(stream);
        return new Color(r, g, b, ReadFloat(stream));
    }

    private static Vector2 ReadVector(Stream stream)
    {
        float x = ReadFloat(stream);
        return new Vector2(x, ReadFloat(stream));
    }

    /// <summary>A count of items of <paramref name="itemBytes"/> bytes each, refused when negative or when the stream's rest cannot hold them.</summary>
    private static int ReadCount(Stream stream, int itemBytes)
    {
        int count = ReadInt32(stream);
        long left = Math.Max(0, stream.Length - stream.Position);
        if (count < 0 || (long)count * itemBytes > left)
        {
            throw new InvalidDataException($"damaged pottery project: a count of {count} with {left} bytes left");
        }

        return count;
    }

    /// <summary>A 4-byte little-endian integer; bytes past the end read as zero.</summary>
    public static int ReadInt32(Stream stream_) => BinaryPrimitives.ReadInt32LittleEndian(ReadBytes(stream_, 4));

    public static float ReadFloat(Stream stream_) => BinaryPrimitives.ReadSingleLittleEndian(ReadBytes(stream_, 4));

    /// <summary>One byte; non-zero is true.</summary>
    public static bool ReadBool(Stream stream_) => ReadBytes(stream_, 1)[0] != 0;

    /// <summary>An int32 byte count, then that many bytes as ASCII.</summary>
    public static string ReadString(Stream stream_)
    {
        ArgumentNullException.ThrowIfNull(stream_);
        int length = ReadCount(stream_, 1);
        byte[] bytes = ReadBytes(stream_, length);
        string text = Encoding.ASCII.GetString(bytes);
        Array.Clear(bytes);
        return text;
    }

    /// <summary>An int32 that is skipped, then <paramref name="length_"/> bytes as ASCII.</summary>
    public static string ReadStringLen(Stream stream_, int length_)
    {
        byte[] skipped = ReadBytes(stream_, 4);
        Array.Clear(skipped);
        byte[] bytes = ReadBytes(stream_, length_);
        string text = Encoding.ASCII.GetString(bytes);
        Array.Clear(bytes);
        return text;
    }

    /// <summary>A new buffer of <paramref name="count"/> bytes from the stream; what lies past its end stays zero.</summary>
    private static byte[] ReadBytes(Stream stream, int count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] bytes = new byte[count];
        stream.ReadAtLeast(bytes, count, throwOnEndOfStream: false);
        return bytes;
    }
}
