using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>Traces a pixel mask into closed outlines of corners and Bezier curves.</summary>
internal static unsafe class PotraceTracer
{
    /// <summary>
    /// Traces the set pixels of a mask. Coordinates are in pixels: x along a row, y the row index, pixel
    /// (x, y) covering [x, x + 1] × [y, y + 1]. Regions of two pixels or fewer are dropped; turns follow
    /// the minority colour, corners below alpha 1 are smoothed, and curves are joined within tolerance 0.2.
    /// </summary>
    public static List<TracedSegment[]> Trace(PackedMask mask)
    {
        if (mask.Width == 0 || mask.Height == 0)
        {
            return [];
        }

        PotraceNative.EnsureLoaded();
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
            fixed (ulong* map = mask.Words)
            {
                var bitmap = new PotraceNative.Bitmap { W = mask.Width, H = mask.Height, Dy = mask.WordsPerRow, Map = map };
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
