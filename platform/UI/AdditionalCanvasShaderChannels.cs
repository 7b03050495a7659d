namespace Platform.UI;

/// <summary>Vertex data beyond position, colour and first texture coordinates that a canvas's shaders read.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}
