using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>
/// One segment of a traced outline, starting where the previous one ends. A Bezier segment has two
/// control points; a corner is two straight lines, to <see cref="Vertex"/> and on to <see cref="End"/>.
/// </summary>
internal readonly record struct TracedSegment(bool IsBezier, PointD Control1, PointD Control2, PointD Vertex, PointD End);
