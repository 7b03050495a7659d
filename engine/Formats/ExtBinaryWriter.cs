/*
 * Encodes each number into a four-byte stack buffer in little-endian order and writes the raw
 * bytes; the span overload skips that buffer where memory already has this order.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Ky.Engine.Formats;

/// <summary>Little-endian numbers for binary writers, whatever the machine's byte order.</summary>
public static class ExtBinaryWriter
{
    public static void WriteF32(this BinaryWriter writer, float value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Span<byte> bytes = stackalloc byte[4];
        // 1f becomes 00 00 80 3F.
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        writer.Write(bytes);
    }

    public static void WriteI32(this BinaryWriter writer, int value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        writer.Write(bytes);
    }

    /// <summary>Every value in order, 4 bytes each: one copy on a little-endian machine.</summary>
    public static void WriteI32(this BinaryWriter writer, ReadOnlySpan<int> values)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (BitConverter.IsLittleEndian)
        {
            // Views the ints as bytes in place, valid only because memory order equals file order
            // here. No count is written, so the caller must store the length itself.
            writer.Write(MemoryMarshal.AsBytes(values));
            return;
        }

        foreach (int value in values)
        {
            // Binds to the single-value overload, which reorders the bytes.
            writer.WriteI32(value);
        }
    }
}
