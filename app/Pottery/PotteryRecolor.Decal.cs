using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Physics;
using Platform.Rendering;

namespace Ky.App.Pottery;

// Decals: a picture drawn once into the paint layer, in the rectangle that rays through its frame on the screen meet.
public sealed partial class PotteryRecolor
{
    public const string RollProperty = "_Roll";
    public const string PosXProperty = "_PosX";
    public const string PosYProperty = "_PosY";
    public const string SizeXProperty = "_SizeX";
    public const string SizeYProperty = "_SizeY";
    public const string RtSizeXProperty = "_RtSizeX";
    public const string RtSizeYProperty = "_RtSizeY";
    public const string MirrorYProperty = "_MirrorY";

    /// <summary>The frame's samples as (weight of the centre, of the lower-left, of the lower-right corner) and their places on the decal.</summary>
    private static readonly (Vector3 Weights, Vector2 Decal)[] s_samples =
    [
        (new Vector3(1f, 0f, 0f), new Vector2(0.5f, 0.5f)),
        (new Vector3(0.9f, 0.1f, 0f), new Vector2(0.45f, 0.55f)),
        (new Vector3(1.1f, -0.1f, 0f), new Vector2(0.55f, 0.45f)),
        (new Vector3(0f, 1f, 0f), new Vector2(0f, 0f)),
        (new Vector3(0.1f, 0f, 0.9f), new Vector2(0.9f, 0.1f)),
        (new Vector3(2f, -1f, 0f), new Vector2(1f, 1f)),
        (new Vector3(2f - 0.1f, 0f, -0.9f), new Vector2(0.1f, 0.9f)),
    ];

    /// <summary>
    /// Puts the decal <paramref name="tex_"/> on the pot through its frame on the screen: centre
    /// <paramref name="v1_"/>, lower-left <paramref name="v2_"/> and lower-right <paramref name="v3_"/> corners
    /// (pixels), turned by <paramref name="angle_"/> degrees. The first two of seven samples that hit the pot
    /// give its place and size on the layer; a frame that meets the pot fewer than twice draws nothing.
    /// Returns whether it was drawn.
    /// </summary>
    public bool Decal(Vector2 v1_, Vector2 v2_, Vector2 v3_, Texture tex_, float angle_)
    {
        ArgumentNullException.ThrowIfNull(tex_);
        int i = -1, j = -1;
        Vector2 first = default, second = default;
        for (int k = 0; k < s_samples.Length && j < 0; k++)
        {
            Vector3 w = s_samples[k].Weights;
            Vector2 screen = (w.X * v1_) + (w.Y * v2_) + (w.Z * v3_);
            if (!CastPointer(screen, out RaycastHit hit) || hit.SceneObject.Layer != potteryLayer)
            {
                continue;
            }

            if (i < 0)
            {
                (i, first) = (k, hit.TextureCoord);
            }
            else
            {
                (j, second) = (k, hit.TextureCoord);
            }
        }

        if (j < 0)
        {
            KyDbg.Log("Vexa--------------->Pottery------------------->Decal Texture is too large to combine");
            return false;
        }

        Vector2 di = s_samples[i].Decal, dj = s_samples[j].Decal;
        (float a, float b, float c, float d) = (first.X, first.Y, second.X, second.Y);
        float q = (a - c) * (di.X - dj.X);
        if (q < 0f)
        {
            if (a > c)
            {
                a -= 1f;
            }
            else
            {
                c -= 1f;
            }
        }

        float sx = MathF.Abs((a - c) / (di.X - dj.X));
        float sy = MathF.Abs((b - d) / (di.Y - dj.Y));
        Vector2 p = i == 3 ? new Vector2(a, b) : j == 3 ? new Vector2(c, d) : new Vector2(a - (sx * di.X), b - (sy * di.Y));
        Vector2 top = i == 5 ? new Vector2(a, b) : j == 5 ? new Vector2(c, d) : new Vector2(a + (sx * (1f - di.X)), b + (sy * (1f - di.Y)));
        Vector2 size = new(sx, sy);
        bool seal = p.X < 0f || q < 0f || top.X > 1f;
        float roll = 360f - angle_;
        SetDecalProperties(roll, p, size);
        DrawDecal(tex_, p, size);
        if (seal)
        {
            Vector2 again = p.X < 0f ? p + Vector2.UnitX : top.X > 1f ? p - Vector2.UnitX : top;
            DrawDecal(tex_, again, size);
        }

        if (string.IsNullOrEmpty(decalPath))
        {
            KyDbg.Warning("Vexa--------------->Pottery------------------->Decal Path not set, current Step will not recored");
        }
        else
        {
            Record(new PotteryRecord(Constant.PotteryRecordType.Decal, decalPath, p, size, seal, roll));
        }

        return true;
    }

    /// <summary>Draws a recorded decal again: at <paramref name="relative_"/> with size <paramref name="scale_"/>, and one texture width away when it wraps over the seam.</summary>
    public void Decal(Vector2 relative_, Vector2 scale_, bool seal_, float angle_, Texture tex_)
    {
        ArgumentNullException.ThrowIfNull(tex_);
        SetDecalProperties(angle_, relative_, scale_);
        DrawDecal(tex_, relative_, scale_);
        if (seal_)
        {
            DrawDecal(tex_, relative_.X < 0f ? relative_ + Vector2.UnitX : relative_ - Vector2.UnitX, scale_);
        }
    }

    private void SetDecalProperties(float roll, Vector2 place, Vector2 size)
    {
        _decalRoll = roll;
        if (decalMat is null)
        {
            return;
        }

        decalMat.SetFloat(RollProperty, roll);
        decalMat.SetFloat(PosXProperty, place.X);
        decalMat.SetFloat(PosYProperty, place.Y);
        decalMat.SetFloat(SizeXProperty, size.X);
        decalMat.SetFloat(SizeYProperty, size.Y);
        decalMat.SetFloat(RtSizeXProperty, texture?.Width ?? 0);
        decalMat.SetFloat(RtSizeYProperty, texture?.Height ?? 0);
        decalMat.SetInt(MirrorYProperty, 1);
    }

    /// <summary>
    /// Draws the decal whose unturned rectangle is at <paramref name="at"/> of size <paramref name="size"/>: the quad
    /// is that rectangle grown about its centre to hold the decal turned by its roll, which the shader does.
    /// </summary>
    private void DrawDecal(Texture tex, Vector2 at, Vector2 size)
    {
        if (texture is not null)
        {
            float r = _decalRoll * MathF.PI / 180f;
            Vector2 grown = size * (MathF.Abs(MathF.Cos(r)) + MathF.Abs(MathF.Sin(r)));
            CombineTexture(texture, tex, at + ((size - grown) / 2f), grown, decalMat);
        }
    }

    /// <summary>The roll of the decal being drawn, in degrees.</summary>
    private float _decalRoll;
}
