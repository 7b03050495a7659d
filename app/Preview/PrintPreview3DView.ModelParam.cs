using System.Numerics;
using Platform.Geometry;

namespace Ky.App.Preview;

public partial class PrintPreview3DView
{
    /// <summary>One model being shown: the host's record of it and the bounds of its baked mesh.</summary>
    public class ModelParam
    {
        /// <summary>Where the model comes from: "Pottery", "Knead", "Science", "Doll", "LocalModel" or another source of the host.</summary>
        public string? source;
        public string? modelId;

        /// <summary>The host's configuration id, carried along.</summary>
        public string? confId;

        /// <summary>The key of the scene's model table.</summary>
        public int index;

        /// <summary>The mesh file.</summary>
        public string? path;

        /// <summary>Euler angles in degrees from the host.</summary>
        public Vector3 rotate;
        public Vector3 scale;

        /// <summary>The baked mesh's bounds, the size cut to 3 decimals.</summary>
        public Bounds bounds;
        public bool beltSupport;
    }
}
