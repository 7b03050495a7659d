using System.Numerics;
using Clipper2Lib;

namespace Ky.Engine.Geometry;

public sealed partial class KyImagePolygon
{
    /// <summary>
    /// One outline of the nesting tree. The root has no points and counts as a hole; its children are
    /// outer outlines, theirs holes, and so on.
    /// </summary>
    public sealed class PolyNode
    {
        public List<Vector2> dataList = [];
        public List<IndexWT> wetsList = [];
        public bool isHole;
        public PolyNode? parent;
        public List<PolyNode> childList = [];

        // The outline's exact integer points, parallel to dataList, for triangulation.
        internal readonly Path64 IntegerPoints = [];
    }
}
