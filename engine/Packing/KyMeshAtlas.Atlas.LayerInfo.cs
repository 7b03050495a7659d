namespace Ky.Engine.Packing;

public sealed partial class KyMeshAtlas
{
    public sealed partial class Atlas
    {
        /// <summary>One plate and the models placed on it.</summary>
        public sealed class LayerInfo
        {
            /// <summary>The plate's number, 0 for the first one opened.</summary>
            public int index;

            /// <summary>The models on the plate, in placing order.</summary>
            public List<MeshInfo> meshInfoList = [];

            public LayerInfo(int index) => this.index = index;
        }
    }
}
