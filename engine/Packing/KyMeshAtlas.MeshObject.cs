using System.Numerics;
using Platform.Geometry;

namespace Ky.Engine.Packing;

public sealed partial class KyMeshAtlas
{
    /// <summary>One input mesh: its box, its traced silhouette and its footprint at the current scale.</summary>
    public sealed class MeshObject
    {
        /// <summary>Position of the mesh in the input list.</summary>
        public int index;

        /// <summary>The mesh's own bounding box, unscaled.</summary>
        public Bounds bounds;

        /// <summary>The traced silhouette: closed paths in picture pixels, column 0 and row 0 at the box's smallest x and z.</summary>
        public List<List<Vector2>> shapePathList;

        /// <summary>The size of one picture pixel in the mesh's units, along x and z.</summary>
        public Vector2 pixelSize;

        /// <summary>The padded, triangulated footprint at the current scale.</summary>
        public ShapeObject shapeObject;

        public MeshObject(int index, Bounds bounds, List<List<Vector2>> shapePathList, Vector2 pixelSize, ShapeObject shapeObject)
        {
            this.index = index;
            this.bounds = bounds;
            this.shapePathList = shapePathList;
            this.pixelSize = pixelSize;
            this.shapeObject = shapeObject;
        }
    }
}
