using Ky.Engine.Models;
using Platform.Geometry;
using Platform.Rendering;

namespace Ky.App.Preview;

public partial class ModPreviewMeshView
{
    /// <summary>What the view keeps of one loaded model.</summary>
    public class ModelParam
    {
        /// <summary>The source mode of the model entry ("Pottery", "Knead", "Doll" ...).</summary>
        public string? source;
        public string? modelId;

        /// <summary>The loaded model's mesh, centred and welded.</summary>
        public Mesh? mesh;

        /// <summary>The material shown.</summary>
        public Material? mat;

        /// <summary>The loaded model's own image list (shared with it, not a copy).</summary>
        public List<KyImage>? textures;

        /// <summary>Centred on "ShowMeshObj" in the world, sized as the mesh.</summary>
        public Bounds bounds;
    }
}
