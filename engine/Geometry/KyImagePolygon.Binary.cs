using System.Numerics;

namespace Ky.Engine.Geometry;

public sealed partial class KyImagePolygon
{
    /// <summary>Says whether a pixel (RGBA, 0 to 1) belongs to the shape.</summary>
    public delegate bool Binary(Vector4 color);
}
