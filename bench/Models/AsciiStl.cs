/*
 * Rewrites a binary STL held in memory as ASCII text, reading each 50-byte facet in turn and
 * printing its normal and three corners through Vector.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Ky.Bench.Models;

/// <summary>ASCII STL as CAD tools commonly write it (indented, six-digit exponent form), made of a binary STL's facets.</summary>
internal static class AsciiStl
{
    public static byte[] Of(byte[] binary)
    {
        // The facet count follows the 80-byte header, and the facets start at 84.
        int count = BinaryPrimitives.ReadInt32LittleEndian(binary.AsSpan(80));
        using var text = new MemoryStream(count * 260);
        // Disposing the writer flushes its buffer into the stream, so ToArray must come after this
        // block.
        using (var writer = new StreamWriter(text, new UTF8Encoding(false), 1 << 16) { NewLine = "\n" })
        {
            writer.WriteLine("solid grid");
            for (int f = 0; f < count; f++)
            {
                ReadOnlySpan<byte> facet = binary.AsSpan(84 + f * 50, 50);
                writer.WriteLine($"  facet normal {Vector(facet, 0)}");
                writer.WriteLine("    outer loop");
                for (int c = 1; c <= 3; c++)
                {
                    // Corners sit at bytes 12, 24 and 36, after the normal; the facet's last two
                    // bytes are not read.
                    writer.WriteLine($"      vertex {Vector(facet, 12 * c)}");
                }

                writer.WriteLine("    endloop");
                writer.WriteLine("  endfacet");
            }

            writer.WriteLine("endsolid grid");
        }

        return text.ToArray();
    }

    /// <summary>
    /// Reads three consecutive floats; the invariant culture keeps the decimal point, so 1.5 prints
    /// as 1.500000e+000.
    /// </summary>
    private static string Vector(ReadOnlySpan<byte> bytes, int offset) => string.Create(
        CultureInfo.InvariantCulture,
        $"{BinaryPrimitives.ReadSingleLittleEndian(bytes[offset..]):e6} {BinaryPrimitives.ReadSingleLittleEndian(bytes[(offset + 4)..]):e6} {BinaryPrimitives.ReadSingleLittleEndian(bytes[(offset + 8)..]):e6}");
}
