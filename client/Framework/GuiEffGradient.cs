using Platform.Rendering;
using Platform.UI;

namespace Ky.Client.Framework;

/// <summary>Colours a graphic's vertices from <see cref="colorBot"/> at the lowest to <see cref="colorTop"/> at the highest, by height.</summary>
public class GuiEffGradient : BaseMeshEffect
{
    public Color colorTop = new(1, 1, 1, 1);
    public Color colorBot = new(0, 0, 0, 1);

    private float _dimFactor = 1f;

    /// <summary>
    /// A factor on both colours (all four channels) as drawn, leaving the authored colours as they are;
    /// buttons dim their gradients through it while disabled. Not scene data.
    /// </summary>
    public float DimFactor
    {
        get => _dimFactor;
        set
        {
            if (_dimFactor != value)
            {
                _dimFactor = value;
                Graphic?.SetVerticesDirty();
            }
        }
    }

    private Color Top => colorTop * _dimFactor;

    private Color Bot => colorBot * _dimFactor;

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        if (!IsActive() || vertexHelper.CurrentVertCount == 0)
        {
            return;
        }

        var stream = new List<UIVertex>();
        vertexHelper.GetUIVertexStream(stream);
        (float min, float max) = Range(stream.Select(v => v.Position.Y));
        Color32 bottom = Byte(Bot), top = Byte(Top);
        for (int i = 0; i < vertexHelper.CurrentVertCount; i++)
        {
            UIVertex v = vertexHelper.GetVertex(i);
            float t = Along(v.Position.Y, min, max);
            v.Color = new Color32(Mix(bottom.R, top.R, t), Mix(bottom.G, top.G, t), Mix(bottom.B, top.B, t), Mix(bottom.A, top.A, t));
            vertexHelper.SetUIVertex(v, i);
        }
    }

    /// <summary>The plain-mesh form: float vertex colours by height.</summary>
    public override void ModifyMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        System.Numerics.Vector3[] vertices = mesh.Vertices;
        if (!IsActive() || vertices.Length == 0)
        {
            return;
        }

        (float min, float max) = Range(vertices.Select(v => v.Y));
        var colours = new Color[vertices.Length];
        Color bot = Bot, top = Top;
        for (int i = 0; i < vertices.Length; i++)
        {
            float t = Along(vertices[i].Y, min, max);
            colours[i] = new Color(
                bot.R + ((top.R - bot.R) * t),
                bot.G + ((top.G - bot.G) * t),
                bot.B + ((top.B - bot.B) * t),
                bot.A + ((top.A - bot.A) * t));
        }

        mesh.Colors = colours;
    }

    private static (float Min, float Max) Range(IEnumerable<float> heights)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (float y in heights)
        {
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }

        return (min, max);
    }

    // Vertices all of one height take the bottom colour (0 / 0 is no number).
    private static float Along(float y, float min, float max) => max > min ? Math.Clamp((y - min) / (max - min), 0f, 1f) : 0f;

    private static byte Mix(byte bottom, byte top, float t) => (byte)(bottom + ((top - bottom) * t));

    /// <summary>A colour in 8 bits: each channel clamped, times 255, rounded half to even.</summary>
    private static Color32 Byte(Color c) => new(Round(c.R), Round(c.G), Round(c.B), Round(c.A));

    private static byte Round(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
