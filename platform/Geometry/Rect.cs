using System.Numerics;

namespace Platform.Geometry;

/// <summary>
/// A 2D rectangle from its lower corner (x, y) and its size. Two rectangles overlap only when they
/// share interior: rectangles that only touch do not.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>True for a point inside, on the lower and left edges included and the upper and right edges left out.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    public bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public Rect Moved(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
}
