using System.Numerics;
using Platform.Geometry;

namespace Ky.Engine.Packing;

public sealed partial class KyMeshAtlas
{
    /// <summary>
    /// A padded footprint as a triangle soup in plate units (x, z), at offset (0, 0) and at the trial
    /// offset of <see cref="Offset"/>. A class, not a value: an offset applied to a copy would be lost.
    /// </summary>
    public sealed class ShapeObject
    {
        // Matches no rectangle, since every comparison with NaN is false.
        private static readonly Rect s_nowhere = new(float.NaN, float.NaN, 0, 0);

        /// <summary>Triangle-soup vertices at offset (0, 0).</summary>
        public List<Vector2> vertOriginList;

        /// <summary>The same vertices at the current offset.</summary>
        public List<Vector2> vertOffsetList;

        /// <summary>Vertex indices, three per triangle.</summary>
        public List<int> faceList;

        /// <summary>Per triangle, its bounding rectangle at offset (0, 0).</summary>
        public List<Rect> faceBoundsOriginList = [];

        /// <summary>The same at the current offset.</summary>
        public List<Rect> faceBoundsOffsetList = [];

        /// <summary>The rectangle around every triangle at offset (0, 0).</summary>
        public Rect boundsOrigin;

        /// <summary>The same at the current offset.</summary>
        public Rect boundsOffset;

        /// <summary>Width and depth of the scaled outline before the margin was added.</summary>
        public Vector2 originSize;

        /// <summary>Width and depth of the padded outline.</summary>
        public Vector2 expandSize;

        /// <summary>
        /// The area of the padded footprint's first outer outline (<see cref="Ky.Engine.Geometry.KyImagePolygon.area"/>):
        /// what the packer sorts by.
        /// </summary>
        public float area;

        /// <summary>
        /// The area the triangles cover (holes left out): what the footprint takes from a plate, so that
        /// a plate whose free area is smaller cannot take it even in another footprint's hole.
        /// </summary>
        public float filledArea;

        public ShapeObject(List<Vector2> vertList, List<int> faceList, Vector2 originSize, Vector2 expandSize, float area)
        {
            ArgumentNullException.ThrowIfNull(vertList);
            ArgumentNullException.ThrowIfNull(faceList);
            if (faceList.Count % 3 != 0)
            {
                throw new ArgumentException("a face list holds three indices per triangle", nameof(faceList));
            }

            vertOriginList = [.. vertList];
            vertOffsetList = [.. vertList];
            this.faceList = [.. faceList];
            this.originSize = originSize;
            this.expandSize = expandSize;
            this.area = area;

            float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity;
            float xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
            double covered = 0;
            for (int t = 0; t < faceList.Count; t += 3)
            {
                Vector2 a = vertList[faceList[t]], b = vertList[faceList[t + 1]], c = vertList[faceList[t + 2]];
                float lowX = MathF.Min(a.X, MathF.Min(b.X, c.X)), lowY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
                float highX = MathF.Max(a.X, MathF.Max(b.X, c.X)), highY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                var rect = Rect.MinMax(lowX, lowY, highX, highY);
                faceBoundsOriginList.Add(rect);
                faceBoundsOffsetList.Add(rect);
                xMin = MathF.Min(xMin, lowX);
                yMin = MathF.Min(yMin, lowY);
                xMax = MathF.Max(xMax, highX);
                yMax = MathF.Max(yMax, highY);
                covered += Math.Abs(((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)c.X - a.X) * ((double)b.Y - a.Y)) / 2;
            }
            boundsOrigin = faceList.Count > 0 ? Rect.MinMax(xMin, yMin, xMax, yMax) : s_nowhere;
            boundsOffset = boundsOrigin;
            filledArea = (float)covered;

            // Moving all rectangles by one offset keeps this order, so the overlap test can sweep along x.
            ByLeftEdge = [.. Enumerable.Range(0, faceBoundsOriginList.Count)];
            Array.Sort(faceBoundsOriginList.Select(r => r.XMin).ToArray(), ByLeftEdge);
        }

        /// <summary>The triangles in order of their rectangles' left edges.</summary>
        internal int[] ByLeftEdge { get; }

        /// <summary>Moves the offset copies to the origin data plus (x, y).</summary>
        public void Offset(float x, float y)
        {
            var delta = new Vector2(x, y);
            for (int i = 0; i < vertOriginList.Count; i++)
            {
                vertOffsetList[i] = vertOriginList[i] + delta;
            }

            for (int i = 0; i < faceBoundsOriginList.Count; i++)
            {
                faceBoundsOffsetList[i] = faceBoundsOriginList[i].Moved(x, y);
            }

            boundsOffset = boundsOrigin.Moved(x, y);
        }
    }
}
