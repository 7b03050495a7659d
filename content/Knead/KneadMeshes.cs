using System.Numerics;
using Ky.Content.Figures;
using Platform.Animation;
using Platform.Rendering;

namespace Ky.Content.Knead;

/// <summary>The knead parts' meshes on the test figure's skeleton, the body's poses and the list icons.</summary>
internal static class KneadMeshes
{
    private const int Root = 0, Spine = 1, Chest = 2, Neck = 3, ArmL = 4, ArmR = 5;

    private static readonly Vector3 s_headCentre = new(0f, 2.5f, 0f);

    /// <summary>
    /// The test figure's body with six blend shapes: its belly (0) and broad shoulders (1), a bigger (4) and
    /// a smaller head (5), longer (2) and shorter arms (3), the pairs the sliders weigh.
    /// </summary>
    public static Mesh Body()
    {
        Mesh mesh = TestFigure.BodyMesh();
        Vector3[] rest = mesh.Vertices;
        Vector3[] Arms(float by) => [.. rest.Select(p => MathF.Abs(p.X) > 0.45f ? new Vector3(MathF.Sign(p.X) * (MathF.Abs(p.X) - 0.45f) * by, 0f, 0f) : Vector3.Zero)];
        Vector3[] HeadSize(float by) => [.. rest.Select(p => p.Y > 2.2f && MathF.Abs(p.X) < 0.35f ? (p - s_headCentre) * by : Vector3.Zero)];
        mesh.AddBlendShapeFrame("ArmsLong", 100f, Arms(0.35f), null, null);
        mesh.AddBlendShapeFrame("ArmsShort", 100f, Arms(-0.3f), null, null);
        mesh.AddBlendShapeFrame("HeadBig", 100f, HeadSize(0.3f), null, null);
        mesh.AddBlendShapeFrame("HeadSmall", 100f, HeadSize(-0.25f), null, null);
        return mesh;
    }

    /// <summary>Two eyes on the front of the head.</summary>
    public static Mesh Eyes()
    {
        var build = new FigureMeshes();
        build.Ball(new Vector3(-0.11f, 2.55f, -0.26f), 0.055f, _ => new BoneWeight(Neck, 1f));
        build.Ball(new Vector3(0.11f, 2.55f, -0.26f), 0.055f, _ => new BoneWeight(Neck, 1f));
        return Skinned(build, "Eyes");
    }

    /// <summary>A cap of hair over the back and top of the head, with a bun when long.</summary>
    public static Mesh Hair(bool long_)
    {
        var build = new FigureMeshes();
        build.Ball(new Vector3(0f, 2.6f, 0.06f), 0.31f, _ => new BoneWeight(Neck, 1f));
        if (long_)
        {
            build.Ball(new Vector3(0f, 2.62f, 0.36f), 0.14f, _ => new BoneWeight(Neck, 1f));
        }

        return Skinned(build, "Hair");
    }

    /// <summary>A sleeveless top around the body from <paramref name="from"/> to <paramref name="to"/> high.</summary>
    public static Mesh Shirt(float from, float to)
    {
        var build = new FigureMeshes();
        build.Tube(new Vector3(0f, from, 0f), new Vector3(0f, to, 0f), 16, t => BodyRadius(from + (t * (to - from))) + 0.035f, p => Along(p.Y));
        return Skinned(build, "Shirt");
    }

    /// <summary>A skirt flaring out from the waist.</summary>
    public static Mesh Skirt()
    {
        var build = new FigureMeshes();
        build.Tube(new Vector3(0f, 1.1f, 0f), new Vector3(0f, 0.35f, 0f), 10, t => BodyRadius(1.1f) + 0.04f + (0.28f * t), _ => new BoneWeight(Root, 0.5f, Spine, 0.5f));
        return Skinned(build, "Skirt");
    }

    /// <summary>Pose <paramref name="n"/>: arms down (1), up and waving (2), hands on the hips with a lean (3).</summary>
    public static AnimationClip Pose(int n)
    {
        var clip = new AnimationClip { Length = 1f };
        (float left, float right, float lean) = n switch
        {
            1 => (60f, -60f, 0f),
            2 => (-50f, 50f, 0f),
            _ => (35f, -35f, 8f),
        };
        Turn(clip, "Root/Spine/Chest/ArmL", left);
        Turn(clip, "Root/Spine/Chest/ArmR", right);
        Turn(clip, "Root/Spine", lean);
        return clip;
    }

    /// <summary>A PNG icon: a rounded swatch of <paramref name="colour"/>, with a stick figure of the pose when one is given.</summary>
    public static byte[] Icon(Color colour, int pose)
    {
        const int side = 128;
        var pixels = new Color32[side * side];
        Color32 fill = colour.ToColor32(), ink = new(255, 255, 255, 255), clear = new(0, 0, 0, 0);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                float dx = MathF.Max(MathF.Abs(x - 63.5f) - 40f, 0f), dy = MathF.Max(MathF.Abs(y - 63.5f) - 40f, 0f);
                pixels[(y * side) + x] = (dx * dx) + (dy * dy) < 400f ? fill : clear;
            }
        }

        if (pose > 0)
        {
            float arm = pose switch { 1 => -0.9f, 2 => 0.9f, _ => -0.4f };
            Line(pixels, side, 64, 30, 64, 80, ink);
            Line(pixels, side, 64, 75, 64 - 28, 75 + (int)(28 * arm), ink);
            Line(pixels, side, 64, 75, 64 + 28, 75 + (int)(28 * arm), ink);
            Line(pixels, side, 64, 30, 48, 10, ink);
            Line(pixels, side, 64, 30, 80, 10, ink);
            for (int y = 86; y < 104; y++)
            {
                for (int x = 55; x < 73; x++)
                {
                    if (((x - 64) * (x - 64)) + ((y - 95) * (y - 95)) < 81)
                    {
                        pixels[(y * side) + x] = ink;
                    }
                }
            }
        }

        var picture = new Texture2D(side, side);
        picture.SetPixels32(pixels);
        picture.Apply();
        return picture.EncodeToPng();
    }

    private static void Line(Color32[] pixels, int side, int x0, int y0, int x1, int y1, Color32 ink)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            int x = x0 + ((x1 - x0) * i / Math.Max(steps, 1)), y = y0 + ((y1 - y0) * i / Math.Max(steps, 1));
            for (int oy = -2; oy <= 2; oy++)
            {
                for (int ox = -2; ox <= 2; ox++)
                {
                    if (x + ox is >= 0 and < 128 && y + oy is >= 0 and < 128)
                    {
                        pixels[((y + oy) * side) + x + ox] = ink;
                    }
                }
            }
        }
    }

    private static void Turn(AnimationClip clip, string bone, float degrees) =>
        clip.SetCurve(bone, "Transform", "localEulerAngles.z", AnimationCurve.Constant(0f, 1f, degrees));

    private static Mesh Skinned(FigureMeshes build, string name) => build.ToMesh("Knead " + name, [.. TestFigure.Skeleton.Select(b => b.At)]);

    // The test figure's body tube: 0.32 at the feet narrowing by 0.1 up to 2.25.
    private static float BodyRadius(float y) => 0.32f - (0.1f * Math.Clamp(y / 2.25f, 0f, 1f));

    private static BoneWeight Along(float y)
    {
        int[] chain = [Root, Spine, Chest, Neck];
        for (int i = 0; i + 1 < chain.Length; i++)
        {
            float low = TestFigure.Skeleton[chain[i]].At.Y, high = TestFigure.Skeleton[chain[i + 1]].At.Y;
            if (y <= high)
            {
                float t = Math.Clamp((y - low) / (high - low), 0f, 1f);
                return new BoneWeight(chain[i], 1f - t, chain[i + 1], t);
            }
        }

        return new BoneWeight(Neck, 1f);
    }
}
