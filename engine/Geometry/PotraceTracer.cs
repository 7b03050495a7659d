using System.Buffers.Binary;
using System.Runtime.Intrinsics;
using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>Traces a pixel mask into closed outlines of corners and Bezier curves.</summary>
internal static unsafe class PotraceTracer
{
    /// <summary>
    /// Traces the 1-pixels of a row-major mask (row y at y × width). Coordinates are in pixels: x along a
    /// row, y the row index, pixel (x, y) covering [x, x + 1] × [y, y + 1]. Regions of two pixels or
    /// fewer are dropped; turns follow the minority colour, corners below alpha 1 are smoothed, and curves
    /// are joined within tolerance 0.2.
    /// </summary>
    public static List<TracedSegment[]> Trace(ReadOnlySpan<byte> mask, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return [];
        }

        if (mask.Length != (long)width * height)
        {
            throw new ArgumentException("the mask must hold width × height bytes", nameof(mask));
        }

        PotraceNative.EnsureLoaded();

        int dy = (width + 63) / 64;
        ulong[] words = GC.AllocateUninitializedArray<ulong>(dy * height);
        for (int y = 0; y < height; y++)
        {
            Pack(mask.Slice(y * width, width), words.AsSpan(y * dy, dy));
        }

        PotraceNative.Param* param = PotraceNative.ParamDefault();
        if (param == null)
        {
            throw new InvalidOperationException("potrace could not allocate its parameters");
        }

        PotraceNative.State* state = null;
        try
        {
            param->TurdSize = 2;
            param->TurnPolicy = PotraceNative.TurnPolicyMinority;
            param->AlphaMax = 1.0;
            param->OptiCurve = 1;
            param->OptTolerance = 0.2;
            fixed (ulong* map = words)
            {
                var bitmap = new PotraceNative.Bitmap { W = width, H = height, Dy = dy, Map = map };
                state = PotraceNative.Trace(param, &bitmap);
            }
            if (state == null || state->Status != PotraceNative.StatusOk)
            {
                throw new InvalidOperationException("potrace failed to trace the mask");
            }

            var result = new List<TracedSegment[]>();
            for (PotraceNative.Path* path = state->PList; path != null; path = path->Next)
            {
                result.Add(Segments(path->Curve));
            }

            return result;
        }
        finally
        {
            if (state != null)
            {
                PotraceNative.StateFree(state);
            }

            PotraceNative.ParamFree(param);
        }
    }

    /// <summary>
    /// One mask row as potrace's words: 64 pixels each, the first in the most significant bit, the bits
    /// past the row's end clear. Whole words go 32 bytes at a time through vector compares.
    /// </summary>
    internal static void Pack(ReadOnlySpan<byte> row, Span<ulong> words)
    {
        int x = 0, w = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; x + 64 <= row.Length; x += 64, w++)
            {
                ulong low = ~Vector256.Equals(Vector256.Create(row.Slice(x, 32)), Vector256<byte>.Zero).ExtractMostSignificantBits();
                ulong high = ~Vector256.Equals(Vector256.Create(row.Slice(x + 32, 32)), Vector256<byte>.Zero).ExtractMostSignificantBits();
                words[w] = ReverseBits((low & 0xFFFF_FFFF) | (high << 32));
            }
        }

        for (; w < words.Length; w++, x += 64)
        {
            ulong word = 0;
            for (int i = 0; i < 64 && x + i < row.Length; i++)
            {
                if (row[x + i] != 0)
                {
                    word |= 1UL << (63 - i);
                }
            }

            words[w] = word;
        }
    }

    private static ulong ReverseBits(ulong v)
    {
        v = ((v >> 1) & 0x5555_5555_5555_5555) | ((v & 0x5555_5555_5555_5555) << 1);
        v = ((v >> 2) & 0x3333_3333_3333_3333) | ((v & 0x3333_3333_3333_3333) << 2);
        v = ((v >> 4) & 0x0F0F_0F0F_0F0F_0F0F) | ((v & 0x0F0F_0F0F_0F0F_0F0F) << 4);
        return BinaryPrimitives.ReverseEndianness(v);
    }

    private static TracedSegment[] Segments(PotraceNative.Curve curve)
    {
        var segments = new TracedSegment[curve.N];
        for (int i = 0; i < curve.N; i++)
        {
            PotraceNative.DPoint* c = curve.C + 3 * i;
            segments[i] = new TracedSegment(curve.Tag[i] == PotraceNative.TagCurveTo, P(c[0]), P(c[1]), P(c[1]), P(c[2]));
        }
        return segments;
    }

    private static PointD P(PotraceNative.DPoint p) => new(p.X, p.Y);
}
