using Platform.Rendering;

namespace Ky.Content.Materials;

/// <summary>A tileable wood-grain texture: wavy growth rings running along v, with fine fibre noise.</summary>
public static class WoodGrain
{
    private static readonly Color s_early = new(0.80f, 0.62f, 0.42f);
    private static readonly Color s_late = new(0.52f, 0.34f, 0.20f);

    public static Texture2D Make(int size, string name)
    {
        var texture = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;

                // Whole numbers of periods in u and v keep the texture seamless when it repeats.
                float t = u * 7f + 0.22f * MathF.Sin(2f * MathF.PI * (2f * v + u)) + 0.06f * MathF.Sin(2f * MathF.PI * 9f * v);
                float ring = t - MathF.Floor(t);
                float late = MathF.Pow(ring, 3f);
                float fibre = (Hash(x, y) - 0.5f) * 0.06f;
                Color c = Color.Lerp(s_early, s_late, late) * (1f + fibre);
                texture.SetPixel(x, y, c with { A = 1f });
            }
        }

        texture.Apply();
        return texture;
    }

    // A fixed integer hash to 0..1, so the same size gives the same pixels on every build.
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
