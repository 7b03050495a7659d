using System.Numerics;

namespace Ky.Engine.Packing;

public sealed partial class KyMeshAtlas
{
    /// <summary>The result of one packing: the plates in opening order, and the scales it was made with.</summary>
    public sealed partial class Atlas
    {
        /// <summary>One entry per plate, in opening order.</summary>
        public List<LayerInfo> layerInfoList;

        /// <summary>x: the smallest allowed scale; y: the largest scale at which every model fits a plate.</summary>
        public Vector2 scaleRange;

        /// <summary>The scale every model was packed at.</summary>
        public float scaleValue;

        public Atlas(List<LayerInfo> layerInfoList, Vector2 scaleRange, float scaleValue)
        {
            this.layerInfoList = layerInfoList ?? throw new ArgumentNullException(nameof(layerInfoList));
            this.scaleRange = scaleRange;
            this.scaleValue = scaleValue;
        }
    }
}
