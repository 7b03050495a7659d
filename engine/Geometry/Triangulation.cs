using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>A triangulated region: shared vertices and counter-clockwise triangles, three indices each.</summary>
public sealed class Triangulation
{
    internal Triangulation(Point64[] vertices, int[] indices, bool isComplete)
    {
        Vertices = vertices;
        Indices = indices;
        IsComplete = isComplete;
    }

    /// <summary>The vertices, in the input's integer coordinates; points repeated in the input appear once.</summary>
    public IReadOnlyList<Point64> Vertices { get; }

    /// <summary>Vertex indices, three per triangle, each triangle counter-clockwise with a positive area.</summary>
    public IReadOnlyList<int> Indices { get; }

    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// True when the triangles' area equals exactly that of the rings triangulated (after crossings
    /// left by Clipper's rounding were snapped to the grid). False marks rings that stayed defective.
    /// </summary>
    public bool IsComplete { get; }
}
