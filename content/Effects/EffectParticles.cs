/*
 * Builds the particle settings for two effects in code, with the materials and small textures they
 * are drawn with. Settings and materials are separate results: the caller puts SparkleBurst with
 * StarMaterial, or Fountain with DropMaterial, on a particle system and its renderer. Each
 * material gets its texture from Picture, which asks a shape function for the alpha of one pixel
 * at a time. No state is kept, so a second call builds new objects; to share one, hold on to the
 * first result.
 */
using System.Numerics;
using Platform.Particles;
using Platform.Rendering;

namespace Ky.Content.Effects;

/// <summary>The effects' particle settings and what they draw with.</summary>
public static class EffectParticles
{
    /// <summary>A sparkle burst: forty golden stars thrown out at once, fading and shrinking as they fall.</summary>
    public static ParticleSettings SparkleBurst(bool loop = false)
    {
        var settings = new ParticleSettings { Name = "sparkle_burst" };
        // The longest lifetime, 1.4, is shorter than this cycle, so when looping the last star is
        // gone before the next burst and about 40 live at once, well under MaxParticles.
        settings.Main.Duration = 1.6f;
        settings.Main.Loop = loop;
        settings.Main.StartLifetime = new FloatRange(0.7f, 1.4f);
        settings.Main.StartSpeed = new FloatRange(1.5f, 3.2f);
        settings.Main.StartSize = new FloatRange(0.12f, 0.3f);
        settings.Main.StartRotation = new FloatRange(0f, 90f);
        settings.Main.StartColor = new ColorRange(new Color(1f, 0.8f, 0.25f), new Color(1f, 1f, 0.85f));
        settings.Main.GravityModifier = 0.35f;
        settings.Main.SimulationSpace = ParticleSimulationSpace.World;
        settings.Main.MaxParticles = 100;
        settings.Emission.RateOverTime = FloatRange.Constant(0f);
        settings.Emission.Bursts = [ParticleBurst.Of(0f, 40)];
        settings.Shape.ShapeType = ParticleShapeType.Sphere;
        settings.Shape.Radius = 0.15f;
        settings.ColorOverLifetime.Enabled = true;
        // Full alpha until 60% of a star's life, then a fade to nothing: a star living 1 second
        // starts to fade at 0.6.
        settings.ColorOverLifetime.Keys = [new(0f, Color.White), new(0.6f, Color.White), new(1f, new Color(1f, 1f, 1f, 0f))];
        settings.SizeOverLifetime.Enabled = true;
        settings.SizeOverLifetime.Keys = [new(0f, 1f), new(1f, 0.3f)];
        return settings;
    }

    /// <summary>A steady fountain of blue drops, rising from a cone and falling back, prewarmed so it is full from the start.</summary>
    public static ParticleSettings Fountain()
    {
        var settings = new ParticleSettings { Name = "fountain" };
        settings.Main.Duration = 2f;
        settings.Main.Prewarm = true;
        settings.Main.StartLifetime = new FloatRange(0.9f, 1.2f);
        settings.Main.StartSpeed = new FloatRange(3.6f, 4.4f);
        settings.Main.StartSize = new FloatRange(0.14f, 0.24f);
        settings.Main.StartColor = new ColorRange(new Color(0.3f, 0.6f, 1f), new Color(0.6f, 0.95f, 1f));
        settings.Main.GravityModifier = 0.8f;
        settings.Main.SimulationSpace = ParticleSimulationSpace.World;
        // At 60 drops a second, each living at most 1.2 seconds, about 72 are alive at once, so
        // this cap does not thin the stream.
        settings.Main.MaxParticles = 200;
        settings.Emission.RateOverTime = FloatRange.Constant(60f);
        settings.Shape.ShapeType = ParticleShapeType.Cone;
        settings.Shape.Angle = 12f;
        settings.Shape.Radius = 0.1f;
        settings.ColorOverLifetime.Enabled = true;
        settings.ColorOverLifetime.Keys = [new(0f, Color.White), new(1f, new Color(1f, 1f, 1f, 0.2f))];
        return settings;
    }

    /// <summary>A blended material with a four-pointed star.</summary>
    public static Material StarMaterial() =>
        new(BuiltinShaders.Transparent) { Name = "Sparkle Star", MainTexture = StarTexture() };

    /// <summary>A blended material with a soft round drop.</summary>
    public static Material DropMaterial() =>
        new(BuiltinShaders.Transparent) { Name = "Fountain Drop", MainTexture = DropTexture() };

    private static Texture2D StarTexture() => Picture("Sparkle Star", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float core = MathF.Max(0f, 1f - r * 2.2f);
        // Each product is one ray: brightest on its axis, gone 1/9 to either side, tapering to
        // zero at the edge. Near the centre core and rays add up to about 2.3, hence the Min
        // below.
        float rays = MathF.Max(0f, 1f - MathF.Abs(x) * 9f) * MathF.Max(0f, 1f - MathF.Abs(y)) + MathF.Max(0f, 1f - MathF.Abs(y) * 9f) * MathF.Max(0f, 1f - MathF.Abs(x));
        return Math.Min(1f, core + rays);
    });

    private static Texture2D DropTexture() => Picture("Fountain Drop", (x, y) =>
    {
        // Without the clamp the corners would show: the distance there is about 1.37, fade would
        // be -0.37, and squaring it gives an alpha near 0.5.
        float fade = Math.Clamp(1f - MathF.Sqrt(x * x + y * y), 0f, 1f);
        return fade * fade * (3f - 2f * fade);
    });

    // White, its alpha given for points from -1 to 1 across the picture.
    private static Texture2D Picture(string name, Func<float, float, float> alpha)
    {
        const int size = 32;
        var texture = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres: column 0 gives -0.969 and column 31 gives 0.969, so the
                // picture is symmetric about the middle.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)MathF.Round(255f * Math.Clamp(alpha(p.X, p.Y), 0f, 1f))));
            }
        }

        texture.Apply();
        return texture;
    }
}
