using System.Numerics;
using Platform.Rendering;

namespace Ky.App.Relief;

/// <summary>
/// One region of the picture and one node of the region tree: the root is the plate area (mask value
/// 0), its children the picture's shapes (1), theirs the holes (0), and so on.
/// </summary>
public sealed class Polygon
{
    /// <summary>Serial number of the region (empty for the root); nothing reads it.</summary>
    public string uuid = "";

    /// <summary>Mask value inside the region, 0 or 1.</summary>
    public float thick;

    /// <summary>Colour of the colour picture at the region's first pixel in scan order.</summary>
    public Color color;

    /// <summary>Bounding box of the contour points.</summary>
    public Vector2 rangeMin;
    public Vector2 rangeMax;

    /// <summary>The contour in pixel positions; for the root, the plate's UV outline.</summary>
    public List<Vector2> dataList = [];

    /// <summary>The contour after the contour step: what is triangulated and walled.</summary>
    public List<Vector2> stepList = [];

    /// <summary>The points of <see cref="dataList"/>, for membership tests.</summary>
    public HashSet<Vector2> dataHash = [];

    /// <summary>Triangle corners, three per triangle.</summary>
    public List<Vector2> vertList = [];

    /// <summary>Triangle indexes into <see cref="vertList"/>.</summary>
    public List<int> faceList = [];

    /// <summary>Outlines that receive side walls.</summary>
    public List<List<Vector2>> edgeList = [];

    /// <summary>The triangulation mapped onto the plate.</summary>
    public MeshData mainMeshData = new();

    /// <summary>The outlines mapped onto the plate.</summary>
    public List<MeshData> edgeMeshList = [];

    /// <summary>The region failed its contour step; nothing inside it is looked for.</summary>
    public bool isSkip;

    /// <summary>The region becomes part of the result mesh.</summary>
    public bool isMake = true;

    /// <summary>The enclosing region; null for the root.</summary>
    public Polygon? parent;

    /// <summary>Regions found inside this one, in the order found.</summary>
    public List<Polygon> childList = [];

    /// <summary>This region and every region below it, each before its children, children in <see cref="childList"/> order.</summary>
    internal IEnumerable<Polygon> TreeOrder()
    {
        var pending = new Stack<Polygon>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            Polygon region = pending.Pop();
            yield return region;
            for (int i = region.childList.Count - 1; i >= 0; i--)
            {
                pending.Push(region.childList[i]);
            }
        }
    }

    /// <summary>Points mapped onto the plate: positions, normals and UVs, parallel lists.</summary>
    public sealed class MeshData
    {
        public List<Vector3> vertList = [];
        public List<Vector3> normList = [];
        public List<Vector2> txuvList = [];
    }
}
