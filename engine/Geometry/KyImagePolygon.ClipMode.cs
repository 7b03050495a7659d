namespace Ky.Engine.Geometry;

public sealed partial class KyImagePolygon
{
    /// <summary>How <see cref="Init(IReadOnlyList{IReadOnlyList{System.Numerics.Vector2}}, ClipMode)"/> combines its paths.</summary>
    public enum ClipMode
    {
        And = 0,
        Or = 1,
        Not = 2,
        Xor = 3,
    }
}
