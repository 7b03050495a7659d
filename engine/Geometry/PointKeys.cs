using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>Hashes points by all their bits, mixed, so that neighbouring points spread over the buckets.</summary>
internal sealed class PointKeys : IEqualityComparer<Point64>
{
    public static readonly PointKeys Instance = new();

    public bool Equals(Point64 a, Point64 b) => a.X == b.X && a.Y == b.Y;

    public int GetHashCode(Point64 p) => (int)((ulong)((p.X * -7046029254386353131L) ^ p.Y) * 0x9E3779B97F4A7C15UL >> 32);
}
