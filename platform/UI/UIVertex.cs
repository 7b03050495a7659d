using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// One vertex of a UI mesh, laid out as the UI shader reads it: position, normal, tangent, colour and four
/// texture coordinate sets of four floats each (108 bytes, no padding).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    /// <summary>A white vertex at the origin facing the viewer (-z), as new vertices start.</summary>
    public static UIVertex Simple => new()
    {
        Normal = -Vector3.UnitZ,
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = new Color32(255, 255, 255, 255),
    };

    public static UIVertex At(Vector3 position, Color32 color, Vector2 uv)
    {
        UIVertex v = Simple;
        v.Position = position;
        v.Color = color;
        v.Uv0 = new Vector4(uv, 0f, 0f);
        return v;
    }
}
