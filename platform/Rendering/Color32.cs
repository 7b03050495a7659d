namespace Platform.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour, the pixel format of textures.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();

    public override string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
