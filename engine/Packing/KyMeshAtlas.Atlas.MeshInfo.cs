using System.Numerics;
using Platform.Geometry;

namespace Ky.Engine.Packing;

public sealed partial class KyMeshAtlas
{
    public sealed partial class Atlas
    {
        /// <summary>One model on a plate, in plate coordinates (x across, y up, z along the depth).</summary>
        public sealed class MeshInfo
        {
            /// <summary>Position of the mesh in the packer's input list.</summary>
            public int index;

            /// <summary>Where the model's own origin goes, for the model scaled by <see cref="scale"/> about that origin; its lowest point is at y = 0.</summary>
            public Vector3 position;

            /// <summary>The scale, the same on all three axes.</summary>
            public Vector3 scale;

            /// <summary>The padded footprint's rectangle (x, z) at its grid position, before the plate's group was centred.</summary>
            public Rect bounds;

            /// <summary>The padded footprint's triangle-soup vertices on the plate, centred with the group.</summary>
            public List<Vector2> shapeVertList = [];

            /// <summary>Vertex indices of <see cref="shapeVertList"/>, three per triangle.</summary>
            public List<int> shapeFaceList = [];

            /// <summary>
            /// The padded footprint is larger than the plate: the model got a plate of its own that takes
            /// nothing else, and it does not fit there either.
            /// </summary>
            public bool oversize;
        }
    }
}
