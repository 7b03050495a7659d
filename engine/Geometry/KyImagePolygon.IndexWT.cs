namespace Ky.Engine.Geometry;

public sealed partial class KyImagePolygon
{
    /// <summary>A point's mesh triangle (vertex indices in face order) and its barycentric weights, which sum to 1.</summary>
    public struct IndexWT
    {
        public int index1;
        public int index2;
        public int index3;
        public float weight1;
        public float weight2;
        public float weight3;
    }
}
