using System.Globalization;
using System.Numerics;
using Platform.Diagnostics;

namespace Ky.App.Pottery;

/// <summary>The shaping steps: the ring band of a touch, the profile's Bezier curve, and the rings built from it.</summary>
public sealed partial class PotteryReshape
{
    /// <summary>Rings a profile drag moves at once.</summary>
    private const int BandWidth = 10;

    // Working arrays of the curve, kept between drags.
    private Vector3[] _controls = [];
    private Vector3[] _samples = [];
    private CurveScratch _scratch = new(0);

    /// <summary>
    /// Moves the profile radii of the ring band around <paramref name="dragUV_"/> by <paramref name="strength_"/>
    /// (within the radius limits) and rebuilds the pot's walls from the curve sampled at
    /// <paramref name="belizeSampleCount"/> parameters (-1: one per profile radius; at least one per outer ring).
    /// </summary>
    public void ReShapeBelizeRound(Vector2 dragUV_, float strength_, int belizeSampleCount) =>
        Reshape(dragUV_, strength_, belizeSampleCount, pd.layerHigh * currentYRatio);

    /// <summary>Sets every ring's height for the height ratio <paramref name="highRelatuve_"/>; normals stay as they are.</summary>
    public void ReshapeHigh(float highRelatuve_)
    {
        if (mesh is not { IsDestroyed: false } target)
        {
            return;
        }

        PotteryData layout = pd;
        int c = layout.circleCount;
        float step = layout.layerHigh * highRelatuve_;
        ReadMesh(target, out Vector3[] positions, out Vector3[] normals);
        for (int r = 1; r < layout.totalLayerCount; r++)
        {
            float height = layout.LayerHigh(r, step);
            Span<Vector3> ring = positions.AsSpan(r * c, c);
            for (int k = 0; k < ring.Length; k++)
            {
                ring[k].Y = height;
            }
        }

        FixVertices(layout, positions, normals);
        WriteMesh(target);
    }

    /// <summary>
    /// The band of rings [min, max) that a touch at texture height <paramref name="uv_"/>.y moves: the
    /// <paramref name="divCount_"/> rings around it, pushed inside the wall near its ends, or the three end rings
    /// right at an end.
    /// </summary>
    internal static (int ctrlMin, int ctrlMax) CalculateCtrlLayerSwift(int layerCount_, int divCount_, Vector2 uv_)
    {
        float v = uv_.Y;
        float e = 3f / (layerCount_ - 1);
        if (v < e)
        {
            return (0, 3);
        }

        if (v > 1f - e)
        {
            return (layerCount_ - 3, layerCount_);
        }

        int b = Math.Clamp((int)MathF.Floor(v * layerCount_), 0, layerCount_ - 1);
        int h = divCount_ / 2;
        int ctrlMin = Math.Max(b - h, 0);
        int ctrlMax = Math.Min(b - h <= 0 ? divCount_ : b - h + divCount_, layerCount_);
        if (ctrlMax == pd.outLayerCount)
        {
            ctrlMin = ctrlMax - divCount_;
        }

        return (ctrlMin, ctrlMax);
    }

    /// <summary>
    /// A second band rule that nothing calls: consecutive inclusive bands of about <paramref name="divCount_"/>
    /// rings from ring 0, the remainder spread over the first and last bands; the band that holds the touch's
    /// ring, or (-1, -1) with a log line.
    /// </summary>
    internal static (int ctrlMin, int ctrlMax) CalculateCtrlLayer(int layerCount_, int divCount_, Vector2 uv_)
    {
        int b = Math.Clamp((int)MathF.Floor(uv_.Y * layerCount_), 0, layerCount_ - 1);
        int n = layerCount_ / divCount_, q = layerCount_ % divCount_;
        int start = 0;
        for (int j = 0; j < n; j++)
        {
            int end = j >= (q + 1) / 2 && n - j > q / 2 ? start + divCount_ - 1 : start + divCount_;
            if (b >= start && b <= end)
            {
                return (start, end);
            }

            start = end + 1;
        }

        Log.Info(uv_.Y.ToString("0.0000", CultureInfo.InvariantCulture) + "  " + b.ToString("0.0000", CultureInfo.InvariantCulture));
        return (-1, -1);
    }

    /// <summary>The Bezier curve of <paramref name="points_"/> at <paramref name="outCount_"/> parameters evenly from 0 to 1.</summary>
    public static Vector3[] Belize(int outCount_, Vector3[] points_)
    {
        ArgumentNullException.ThrowIfNull(points_);
        ArgumentOutOfRangeException.ThrowIfLessThan(outCount_, 1);
        var result = new Vector3[outCount_];
        Sample(points_, result, new CurveScratch(points_.Length));
        return result;
    }

    /// <summary>The point of the Bezier curve of <paramref name="points_"/> at <paramref name="t"/>, by de Casteljau's construction.</summary>
    public static Vector3 GetBelizePoint(Vector3[] points_, float t)
    {
        ArgumentNullException.ThrowIfNull(points_);
        return Casteljau(points_, t, new Vector3[points_.Length]);
    }

    /// <summary>
    /// Fills <paramref name="result"/> with the curve at t = k / (count - 1): de Casteljau's construction for as
    /// many parameters at once as a vector holds, each lane doing exactly the steps of <see cref="Casteljau"/>.
    /// </summary>
    private static void Sample(ReadOnlySpan<Vector3> points, Span<Vector3> result, CurveScratch scratch)
    {
        int n = points.Length, count = result.Length, lanes = Vector<float>.Count;
        if (n == 0)
        {
            result.Clear();
            return;
        }

        Vector<float>[] xs = scratch.X, ys = scratch.Y, zs = scratch.Z;
        Span<float> ts = stackalloc float[lanes];
        Span<float> outX = stackalloc float[lanes], outY = stackalloc float[lanes], outZ = stackalloc float[lanes];
        for (int block = 0; block < count; block += lanes)
        {
            for (int lane = 0; lane < lanes; lane++)
            {
                int k = Math.Min(block + lane, count - 1);
                ts[lane] = count == 1 ? 0f : k / (float)(count - 1);
            }

            var t = new Vector<float>(ts);
            Vector<float> s = Vector<float>.One - t;
            for (int j = 0; j < n; j++)
            {
                xs[j] = new Vector<float>(points[j].X);
                ys[j] = new Vector<float>(points[j].Y);
                zs[j] = new Vector<float>(points[j].Z);
            }

            for (int level = n - 1; level > 0; level--)
            {
                for (int j = 0; j < level; j++)
                {
                    xs[j] = (s * xs[j]) + (t * xs[j + 1]);
                    ys[j] = (s * ys[j]) + (t * ys[j + 1]);
                    zs[j] = (s * zs[j]) + (t * zs[j + 1]);
                }
            }

            xs[0].CopyTo(outX);
            ys[0].CopyTo(outY);
            zs[0].CopyTo(outZ);
            for (int lane = 0; lane < lanes && block + lane < count; lane++)
            {
                result[block + lane] = new Vector3(outX[lane], outY[lane], outZ[lane]);
            }
        }
    }

    private static Vector3 Casteljau(ReadOnlySpan<Vector3> points, float t, Span<Vector3> scratch)
    {
        if (points.Length == 0)
        {
            return Vector3.Zero;
        }

        points.CopyTo(scratch);
        float s = 1f - t;
        for (int level = points.Length - 1; level > 0; level--)
        {
            for (int j = 0; j < level; j++)
            {
                scratch[j] = (s * scratch[j]) + (t * scratch[j + 1]);
            }
        }

        return scratch[0];
    }

    /// <summary>
    /// The shaping step: moves the band's radii, samples the curve of the control points (radius, height with
    /// rings <paramref name="controlStep"/> apart), and writes the outer wall from the samples and the inner wall
    /// at the wall's thickness inside it.
    /// </summary>
    private void Reshape(Vector2 dragUV, float strength, int sampleCount, float controlStep)
    {
        PotteryData layout = pd;
        int o = layout.outLayerCount;
        int n = sampleCount == -1 ? belizeRadiuLine.Length : sampleCount;
        if (n < o)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleCount), sampleCount, $"the curve is sampled once per outer ring at least ({o})");
        }

        (int ctrlMin, int ctrlMax) = CalculateCtrlLayerSwift(o, BandWidth, dragUV);
        int shift = ctrlMax == o ? (ctrlMax - ctrlMin) / 2 : ctrlMin == 0 ? -(ctrlMax - ctrlMin) / 2 : 0;
        ctrlMin += shift;
        ctrlMax += shift;
        int profile = belizeRadiuLine.Length;
        if (_controls.Length != profile)
        {
            _controls = new Vector3[profile];
            _scratch = new CurveScratch(profile);
        }

        for (int i = 0; i < profile; i++)
        {
            float radius = belizeRadiuLine[i];
            if (i >= ctrlMin && i < ctrlMax)
            {
                radius = MathF.Max(MathF.Min(radius + strength, belizeMax), belizeMin);
                belizeRadiuLine[i] = radius;
            }

            _controls[i] = new Vector3(radius, layout.LayerHigh(i, controlStep), 0f);
        }

        if (_samples.Length != n)
        {
            _samples = new Vector3[n];
        }

        Sample(_controls, _samples, _scratch);
        if (mesh is not { IsDestroyed: false } target)
        {
            return;
        }

        ReadMesh(target, out Vector3[] positions, out Vector3[] normals);
        WriteWalls(layout, _samples, positions, normals);
        FixVertices(layout, positions, normals);
        WriteMesh(target);
    }

    /// <summary>The outer rings on the curve's samples, the inner rings inside them at the wall's thickness.</summary>
    private void WriteWalls(in PotteryData layout, ReadOnlySpan<Vector3> samples, Span<Vector3> positions, Span<Vector3> normals)
    {
        int o = layout.outLayerCount, c = layout.circleCount;
        float step = layout.layerHigh * currentYRatio;
        ReadOnlySpan<Vector3> dirs = radiuDir;
        for (int r = 0; r < o; r++)
        {
            float height = layout.LayerHigh(r, step);
            float radius = samples[r].X;
            Vector3 tangent = samples[Math.Min(r + 1, o - 1)] - samples[Math.Max(r - 1, 0)];
            float length = tangent.Length();
            tangent = length > 1e-5f ? tangent / length : Vector3.Zero;

            // Each point's normal is its direction tilted by the wall's slope: (dir.x, -tilt, dir.z), normalised.
            float tilt = MathF.Tan((MathF.PI / 2f) - MathF.Acos(tangent.X));
            float scale = 1f / MathF.Sqrt(1f + (tilt * tilt));
            float ny = -tilt * scale;
            Span<Vector3> ring = positions.Slice(r * c, c);
            Span<Vector3> ringNormals = normals.Slice(r * c, c);
            for (int k = 0; k < c; k++)
            {
                Vector3 dir = dirs[k];
                ring[k] = new Vector3(dir.X * radius, height, dir.Z * radius);
                ringNormals[k] = new Vector3(dir.X * scale, ny, dir.Z * scale);
            }
        }

        float thickness = layout.outsideRadius - layout.insideRadius;
        for (int j = 0; j < layout.innerLayerCount; j++)
        {
            int r = o + j, m = o - 1 - j;
            float t = thickness;
            if (j >= 4)
            {
                t /= MathF.Max(0.8660254f, normals[m * c].X);
            }

            float radius = samples[m].X - t;
            float height = layout.LayerHigh(r, step);
            Span<Vector3> ring = positions.Slice(r * c, c);
            Span<Vector3> ringNormals = normals.Slice(r * c, c);
            ReadOnlySpan<Vector3> outerNormals = normals.Slice(m * c, c);
            for (int k = 0; k < c; k++)
            {
                Vector3 dir = dirs[k];
                ring[k] = new Vector3(dir.X * radius, height, dir.Z * radius);
                ringNormals[k] = -outerNormals[k];
            }
        }
    }

    /// <summary>The levels of the construction per coordinate, one vector of parameters per control point.</summary>
    private sealed class CurveScratch(int points)
    {
        public Vector<float>[] X { get; } = new Vector<float>[points];

        public Vector<float>[] Y { get; } = new Vector<float>[points];

        public Vector<float>[] Z { get; } = new Vector<float>[points];
    }
}
