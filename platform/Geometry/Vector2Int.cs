namespace Platform.Geometry;

/// <summary>A pair of whole numbers, such as a picture's size in pixels.</summary>
public readonly record struct Vector2Int(int X, int Y);
