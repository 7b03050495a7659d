using Platform.Audio;

namespace Ky.Content.Effects;

/// <summary>The effects' sounds, synthesised: 44.1 kHz mono, the same samples on every build.</summary>
public static class EffectSounds
{
    public const int Frequency = 44_100;

    /// <summary>A button click: 60 ms of a 2 kHz tick over a little noise, dying away fast.</summary>
    public static AudioClip ButtonClick()
    {
        var noise = new Random(7);
        float[] samples = Samples(0.06f, t =>
        {
            float envelope = MathF.Exp(-t / 0.008f);
            return envelope * (0.55f * MathF.Sin(MathF.Tau * 2000f * t) + 0.25f * (noise.NextSingle() * 2f - 1f));
        });
        return AudioClip.Create("button_click", samples, 1, Frequency);
    }

    /// <summary>
    /// A wheel's hum: 110 Hz with its octave, swelling three times a second; two seconds hold whole
    /// periods of every part, so it loops without a seam.
    /// </summary>
    public static AudioClip WheelHum()
    {
        float[] samples = Samples(2f, t =>
        {
            float swell = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 3f * t);
            return 0.35f * swell * (MathF.Sin(MathF.Tau * 110f * t) + 0.3f * MathF.Sin(MathF.Tau * 220f * t));
        });
        return AudioClip.Create("wheel_hum", samples, 1, Frequency);
    }

    /// <summary>A sparkle: three high bell tones struck one after another, each ringing out.</summary>
    public static AudioClip Sparkle()
    {
        float[] tones = [1760f, 2637f, 3520f];
        float[] samples = Samples(0.5f, t =>
        {
            float sum = 0f;
            for (int i = 0; i < tones.Length; i++)
            {
                float local = t - i * 0.06f;
                if (local >= 0f)
                {
                    sum += MathF.Exp(-local / 0.09f) * MathF.Sin(MathF.Tau * tones[i] * local);
                }
            }

            return 0.3f * sum;
        });
        return AudioClip.Create("sparkle", samples, 1, Frequency);
    }

    private static float[] Samples(float seconds, Func<float, float> at)
    {
        float[] samples = new float[(int)MathF.Round(seconds * Frequency)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = at(i / (float)Frequency);
        }

        return samples;
    }
}
