using System.Numerics;
using System.Runtime.InteropServices;
using Ky.App.Shell;

namespace Ky.App.Pottery;

// The brush and eraser stroke: stamps along the finger's track in texture coordinates, split at the seam.
public sealed partial class PotteryRecolor
{
    /// <summary>
    /// A frame of a stroke: the first frame (or the first back on the pot) stamps once at the touch; later
    /// frames stamp every half brush width from the previous frame's point, split where the track crosses
    /// the texture's seam.
    /// </summary>
    public override void Update()
    {
        if (!enable || pause)
        {
            return;
        }

        base.Update();
        if (!onCtrl || !centerHitPottery || texture is null)
        {
            return;
        }

        Vector2 uv = lastUV;
        Vector2 s = new(brushSize / texture.Width, brushSize / texture.Height);
        if (lastFrameUV == NoPoint)
        {
            // (0, 0) is no place on the wall: a touch that has not met the pot yet stamps nothing.
            if (!IsOffPot(uv))
            {
                Stamp(uv - (s / 2f), s, paintMat);
            }
        }
        else
        {
            StrokePoints(lastFrameUV, uv, DeltaX, DeltaY, texture.Width, brushSize, _track);
            int first = painPoint.Count;
            foreach (Vector2 p in _track)
            {
                painPoint.Add(p - (s / 2f));
            }

            StampAll(CollectionsMarshal.AsSpan(painPoint)[first..], s, paintMat);
            paintSize = s;
        }

        lastFrameUV = IsOffPot(uv) ? NoPoint : uv;
    }

    /// <summary>The stroke's end: the stamps of the stroke become a record of the tool's kind.</summary>
    public override void OnLoseCtrl()
    {
        lastFrameUV = NoPoint;
        if (painPoint.Count > 0 && rType is Constant.PotteryRecordType.Paint or Constant.PotteryRecordType.Eraser)
        {
            Record(new PotteryRecord(rType, [.. painPoint], paintColor, paintSize));
            painPoint.Clear();
        }
    }

    public override void RayOutPottery() => lastFrameUV = NoPoint;

    /// <summary>
    /// The stamp centres of a frame's segment from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="into"/> (cleared first). A segment that crosses the seam (u = 0 / u = 1) is drawn as its
    /// two parts, one ending at u = 0 and the other at u = 1, at the height where the wrapped line meets it.
    /// </summary>
    public static void StrokePoints(Vector2 from, Vector2 to, float deltaX, float deltaY, float backWidth, float width, List<Vector2> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Vector2 dir = deltaX > 0f ? Vector2.UnitX : -Vector2.UnitX;
        bool seam = deltaX != 0f
            ? MathF.Abs(from.X - to.X) > 0.5f && Vector2.Dot(dir, from - to) > 0f
            : deltaY == 0f && from.X > to.X;
        if (!seam)
        {
            LerpTrack(from, to, backWidth, width, into);
            return;
        }

        (Vector2 l, Vector2 r) = from.X < to.X ? (from, to) : (to, from);
        float y = r.Y + ((l.Y - r.Y) * (1f - r.X) / (1f + l.X - r.X));
        LerpTrack(l, new Vector2(0f, y), backWidth, width, into);
        LerpTrack(r, new Vector2(1f, y), backWidth, width, into);
    }

    /// <summary>
    /// The stamp points of a segment: <paramref name="p1_"/>, then when the segment is at least half a brush
    /// wide the points every half brush width from <paramref name="p1_"/> (itself again first) and <paramref name="p2_"/>.
    /// </summary>
    public static List<Vector2> LerpTrack(Vector2 p1_, Vector2 p2_, float backWidth_, float width_)
    {
        var points = new List<Vector2>();
        LerpTrack(p1_, p2_, backWidth_, width_, points);
        return points;
    }

    /// <summary><see cref="LerpTrack(Vector2, Vector2, float, float)"/> appended to <paramref name="into"/>.</summary>
    public static void LerpTrack(Vector2 p1_, Vector2 p2_, float backWidth_, float width_, List<Vector2> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Add(p1_);
        float steps = MathF.Floor((p2_ - p1_).Length() * 2f * backWidth_ / width_);

        // A brush of no width (or a runaway count) gets no in-between points rather than an endless list.
        if (!(steps > 0f) || float.IsInfinity(steps))
        {
            return;
        }

        int n = (int)Math.Min(steps, MaxTrackSteps);
        for (int i = 0; i < n; i++)
        {
            into.Add(p1_ + ((p2_ - p1_) * (i / (float)n)));
        }

        into.Add(p2_);
    }

    /// <summary>More stamps than this on one segment would be a brush far below a pixel; the segment is capped.</summary>
    private const int MaxTrackSteps = 1 << 16;
}
