using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>
/// One particle as a quad in world space: corners counter-clockwise as the camera sees them from the
/// lower left, its texture rectangle (v up), colour, and distance along the camera's view.
/// </summary>
public readonly record struct BillboardQuad(Vector3 LowerLeft, Vector3 LowerRight, Vector3 UpperRight, Vector3 UpperLeft, Rect Uv, Color Color, float Depth);
