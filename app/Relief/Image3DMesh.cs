using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Relief;

/// <summary>The relief builder's last stages: the triangulation mapped onto the plate, then extruded into the result mesh.</summary>
public static class Image3DMesh
{
    /// <summary>Maps every region to be built onto the plate (<see cref="GenVertData"/>), a region before its children; a region that cannot be mapped is left out.</summary>
    public static bool Prepare(Context ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        Polygon root = ctx.polygon ?? throw new InvalidOperationException("the relief builder has no region tree: Init first");
        var plate = new PlateTriangles(ctx.meshTxuvList, ctx.meshFaceList);
        foreach (Polygon region in root.TreeOrder())
        {
            if (region.isMake)
            {
                MapRegion(ctx, region, plate);
            }
        }
        return true;
    }

    /// <summary>
    /// Maps the region's triangle corners into <see cref="Polygon.mainMeshData"/> and each wall outline
    /// into a <see cref="Polygon.MeshData"/> of <see cref="Polygon.edgeMeshList"/>: a point is clamped
    /// onto the picture, placed in the first plate triangle whose UV triangle holds it, and takes that
    /// triangle's interpolated position and normal, with UV = pixel / picture size. False, with nothing
    /// changed, when the region has no triangles; false at the first point that lies on no plate triangle.
    /// </summary>
    public static bool GenVertData(Context ctx_, Polygon polygon_)
    {
        ArgumentNullException.ThrowIfNull(ctx_);
        ArgumentNullException.ThrowIfNull(polygon_);
        return MapRegion(ctx_, polygon_, new PlateTriangles(ctx_.meshTxuvList, ctx_.meshFaceList));
    }

    private static bool MapRegion(Context ctx_, Polygon polygon_, PlateTriangles plate)
    {
        if (polygon_.vertList.Count == 0 || polygon_.faceList.Count == 0)
        {
            return false;
        }

        polygon_.mainMeshData = new Polygon.MeshData();
        if (!MapPoints(ctx_, plate, polygon_.vertList, polygon_.mainMeshData))
        {
            return false;
        }

        polygon_.vertList.Clear();
        polygon_.edgeMeshList = [];
        foreach (List<Vector2> outline in polygon_.edgeList)
        {
            var ring = new Polygon.MeshData();
            if (!MapPoints(ctx_, plate, outline, ring))
            {
                return false;
            }

            polygon_.edgeMeshList.Add(ring);
        }

        polygon_.edgeList.Clear();
        return true;
    }

    /// <summary>
    /// Extrudes every region to be built into one new result mesh (<see cref="Context.mainMesh"/>), the
    /// previous one destroyed at once. A region's thickness is <paramref name="basethick_"/>, plus
    /// <paramref name="thickAdd_"/> when its mask value (1 − the value with <paramref name="thickRev_"/>)
    /// is not 0, plus that value × <paramref name="thickMul_"/>; regions of no thickness and regions that
    /// were not wholly mapped add nothing. False, with nothing changed, when <paramref name="basethick_"/>
    /// is below 0 or not a number. <paramref name="basefloor_"/> keeps its place in the call but turns no
    /// face: every face stays towards the side its normal points to.
    /// </summary>
    public static bool Create(Context ctx, float basethick_, float thickAdd_, float thickMul_, bool thickRev_, bool basefloor_)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (!(basethick_ >= 0))
        {
            return false;
        }

        Polygon root = ctx.polygon ?? throw new InvalidOperationException("the relief builder has no region tree: Init first");
        List<Vector3> vertices = [], normals = [];
        List<Vector2> uvs = [];
        List<Color> colors = [];
        List<int> triangles = [];
        foreach (Polygon region in root.TreeOrder())
        {
            if (!region.isMake)
            {
                continue;
            }

            float t = thickRev_ ? 1 - region.thick : region.thick;
            float thickness = basethick_ + (t != 0 ? thickAdd_ : 0) + t * thickMul_;
            if (thickness > 0)
            {
                GenMeshData(ctx, region, thickness, vertices, normals, uvs, colors, triangles, basefloor_);
            }
        }

        if (ctx.mainMesh != null)
        {
            EngineObject.DestroyImmediate(ctx.mainMesh);
        }

        var mesh = new Mesh { Name = "Image3D", IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = [.. vertices];
        mesh.Normals = [.. normals];
        mesh.Uv = [.. uvs];
        mesh.Colors = [.. colors];
        mesh.Triangles = [.. triangles];
        ctx.mainMesh = mesh;
        return true;
    }

    /// <summary>
    /// Appends the region's solid to the output lists: the bottom layer (the mapped corners, normals
    /// negated, facing down), the top layer (raised along the normals by <paramref name="thick_"/>) and
    /// four vertices and two triangles per outline point for the walls, every vertex in the region's
    /// colour. Capacities grow once by exactly what the region adds. A region that was not wholly mapped
    /// (its corners or outlines missing) adds nothing and gives false.
    /// </summary>
    public static bool GenMeshData(Context ctx_, Polygon polygon_, float thick_, List<Vector3> meshVertList_, List<Vector3> meshNormList_,
        List<Vector2> meshTxuvList_, List<Color> meshColorList_, List<int> meshFaceList_, bool basefloor_)
    {
        ArgumentNullException.ThrowIfNull(ctx_);
        ArgumentNullException.ThrowIfNull(polygon_);
        _ = basefloor_;
        if (!IsMapped(polygon_))
        {
            return false;
        }

        Polygon.MeshData main = polygon_.mainMeshData;
        List<int> f = polygon_.faceList;
        int n = main.vertList.Count, ringPoints = polygon_.edgeMeshList.Sum(r => r.vertList.Count);
        int addVertices = 2 * n + 4 * ringPoints;
        meshVertList_.EnsureCapacity(meshVertList_.Count + addVertices);
        meshNormList_.EnsureCapacity(meshNormList_.Count + addVertices);
        meshTxuvList_.EnsureCapacity(meshTxuvList_.Count + addVertices);
        meshColorList_.EnsureCapacity(meshColorList_.Count + addVertices);
        meshFaceList_.EnsureCapacity(meshFaceList_.Count + 2 * f.Count + 6 * ringPoints);
        int first = meshVertList_.Count;

        // Bottom layer, facing against the plate's normal.
        int b0 = meshVertList_.Count;
        for (int i = 0; i < n; i++)
        {
            meshVertList_.Add(main.vertList[i]);
            meshNormList_.Add(-main.normList[i]);
            meshTxuvList_.Add(main.txuvList[i]);
        }
        for (int k = 0; k + 2 < f.Count; k += 3)
        {
            meshFaceList_.Add(b0 + f[k]);
            meshFaceList_.Add(b0 + f[k + 2]);
            meshFaceList_.Add(b0 + f[k + 1]);
        }

        // Top layer.
        int b1 = meshVertList_.Count;
        for (int i = 0; i < n; i++)
        {
            meshVertList_.Add(main.vertList[i] + main.normList[i] * thick_);
            meshNormList_.Add(main.normList[i]);
            meshTxuvList_.Add(main.txuvList[i]);
        }
        for (int k = 0; k + 2 < f.Count; k += 3)
        {
            meshFaceList_.Add(b1 + f[k]);
            meshFaceList_.Add(b1 + f[k + 1]);
            meshFaceList_.Add(b1 + f[k + 2]);
        }

        // Walls: a quad from each outline point to the next.
        foreach (Polygon.MeshData ring in polygon_.edgeMeshList)
        {
            int b2 = meshVertList_.Count, m = ring.vertList.Count;
            for (int i = 0; i < m; i++)
            {
                int j = i + 1 < m ? i + 1 : 0;
                Vector3 a = ring.vertList[i], b = ring.vertList[j];
                Vector3 a2 = a + ring.normList[i] * thick_, b2Top = b + ring.normList[j] * thick_;
                meshVertList_.Add(a);
                meshVertList_.Add(b);
                meshVertList_.Add(a2);
                meshVertList_.Add(b2Top);
                var normal = Vector3.Cross(b - a, b - a2);
                for (int c = 0; c < 4; c++)
                {
                    meshNormList_.Add(normal);
                }

                meshTxuvList_.Add(ring.txuvList[i]);
                meshTxuvList_.Add(ring.txuvList[j]);
                meshTxuvList_.Add(ring.txuvList[i]);
                meshTxuvList_.Add(ring.txuvList[j]);
                int q = b2 + 4 * i;
                meshFaceList_.AddRange([q, q + 2, q + 1, q + 3, q + 1, q + 2]);
            }
        }

        for (int i = meshVertList_.Count - first; i > 0; i--)
        {
            meshColorList_.Add(polygon_.color);
        }
        return true;
    }

    /// <summary>Whether the region's mapping ran to its end: every corner and every outline mapped.</summary>
    private static bool IsMapped(Polygon region) =>
        region.faceList.Count > 0 && region.mainMeshData.vertList.Count == region.faceList.Count
        && region.vertList.Count == 0 && region.edgeList.Count == 0;

    /// <summary>
    /// Maps the points in order into <paramref name="into"/>, each on the first plate triangle that holds
    /// it; false at the first that lies on none.
    /// </summary>
    private static bool MapPoints(Context ctx, PlateTriangles plate, List<Vector2> points, Polygon.MeshData into)
    {
        float width = ctx.imageSize.X, height = ctx.imageSize.Y;
        List<Vector3> positions = ctx.meshVertList, plateNormals = ctx.meshNormList;
        List<int> faces = ctx.meshFaceList;
        into.vertList.EnsureCapacity(into.vertList.Count + points.Count);
        into.normList.EnsureCapacity(into.normList.Count + points.Count);
        into.txuvList.EnsureCapacity(into.txuvList.Count + points.Count);
        foreach (Vector2 point in points)
        {
            var p = new Vector2(Math.Clamp(point.X, 0, width - 1), Math.Clamp(point.Y, 0, height - 1));
            int f = plate.Find(p, out Vector2 w);
            if (f < 0)
            {
                return false;
            }

            int i0 = faces[f], i1 = faces[f + 1], i2 = faces[f + 2];
            into.vertList.Add(Image3DFunc.SetVertTriWeight(positions[i0], positions[i1], positions[i2], w));
            into.normList.Add(Image3DFunc.SetVertTriWeight(plateNormals[i0], plateNormals[i1], plateNormals[i2], w));
            into.txuvList.Add(new Vector2(p.X / width, p.Y / height));
        }
        return true;
    }
}
