/*
 * Renders a shaded sphere pixel by pixel, without a GPU. Render reads the colours, glossiness and
 * texture placement from the material once, then derives a surface normal for each pixel inside
 * the circle and lights it with one fixed light and viewer. Row 0 is the bottom of the sphere, as
 * the normal's Y grows with y.
 */
using System.Numerics;
using Platform.Rendering;

namespace Ky.Content.Materials;

/// <summary>
/// Draws a material's icon on the CPU: a sphere lit from the upper left as the lit shader would light
/// it (diffuse, ambient and the highlight of its specular colour and glossiness), on a clear background.
/// </summary>
public static class MaterialIcon
{
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.65f));
    private static readonly Vector3 s_eye = new(0f, 0f, 1f);

    public static Texture2D Render(Material material, int size, string name)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var icon = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        Color tint = material.Color;
        Color spec = material.GetColor(Material.SpecColorProperty);
        // Glossiness 0 gives exponent 2 (a wide highlight), 0.8 about 169 and 1 gives 512 (a tight
        // spot).
        float exponent = MathF.Pow(2f, 1f + 8f * Math.Clamp(material.GetFloat(Material.GlossinessProperty), 0f, 1f));
        var picture = material.MainTexture as Texture2D;
        Vector2 scale = material.MainTextureScale, offset = material.MainTextureOffset;
        var half = Vector3.Normalize(s_light + s_eye);
        // Leaves a pixel of margin for the soft edge: size 96 gives radius 47.
        float radius = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = (x + 0.5f - size * 0.5f) / radius, py = (y + 0.5f - size * 0.5f) / radius;
                float r = MathF.Sqrt(px * px + py * py);

                // One pixel of soft edge keeps the outline smooth.
                float coverage = Math.Clamp((1f - r) * radius + 0.5f, 0f, 1f);
                if (coverage <= 0f)
                {
                    icon.SetPixel(x, y, Color.Clear);
                    continue;
                }

                // In the soft edge r runs slightly past 1; the clamping keeps the root from
                // turning into NaN there.
                float pz = MathF.Sqrt(MathF.Max(0f, 1f - Math.Min(1f, r * r)));
                var n = Vector3.Normalize(new Vector3(px, py, pz + 1e-6f));
                Color surface = tint;
                if (picture is not null)
                {
                    // Z stays positive, so u covers 0.25 to 0.75, the front half of the texture's
                    // width, while v covers its full height.
                    float u = 0.5f + MathF.Atan2(n.X, n.Z) / (2f * MathF.PI), v = 0.5f + MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI;
                    surface *= picture.GetPixelBilinear(u * scale.X + offset.X, v * scale.Y + offset.Y);
                }

                float diffuse = MathF.Max(0f, Vector3.Dot(n, s_light));
                float highlight = diffuse > 0f ? MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), exponent) : 0f;
                // Light runs from 0.28 in shadow to 1.13 facing the light, hence the clamping of
                // each channel below.
                float light = 0.28f + 0.85f * diffuse;
                icon.SetPixel(x, y, new Color(
                    Math.Clamp(surface.R * light + spec.R * highlight, 0f, 1f),
                    Math.Clamp(surface.G * light + spec.G * highlight, 0f, 1f),
                    Math.Clamp(surface.B * light + spec.B * highlight, 0f, 1f),
                    coverage));
            }
        }

        icon.Apply();
        return icon;
    }
}
