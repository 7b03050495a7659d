using System.Numerics;

namespace Ky.Engine.Models;

public sealed partial class KyGeometry
{
    /// <summary>A named blend shape: its frames by increasing weight.</summary>
    public struct Blend
    {
        public string name;
        public Frame[] frames;

        public Blend(string name, Frame[] frames)
        {
            this.name = name;
            this.frames = frames;
        }

        /// <summary>
        /// One frame: at <see cref="weight"/> every vertex moves by its deltas. Each delta array has one
        /// entry per vertex; null normal or tangent deltas stand for zero.
        /// </summary>
        public struct Frame
        {
            public float weight;
            public Vector3[] vertData;
            public Vector3[]? normData;
            public Vector3[]? tangData;

            public Frame(float weight, Vector3[] vertData, Vector3[]? normData, Vector3[]? tangData)
            {
                this.weight = weight;
                this.vertData = vertData;
                this.normData = normData;
                this.tangData = tangData;
            }
        }
    }
}
