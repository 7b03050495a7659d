using System.Numerics;
using Clipper2Lib;
using Ky.Engine.Packing;
using Platform.Rendering;

namespace Ky.Engine.Tests.Packing;

/// <summary>Checks a packing with Clipper's exact polygon operations, independently of the packer's own overlap test.</summary>
internal static class LayoutAssert
{
    // Square plate units: far below a pixel of the traced outlines, far above float noise.
    private const double AreaTolerance = 1e-3;
    private const int Decimals = 4;

    // How far a footprint may reach beyond its model grown by the margin: a silhouette pixel and more.
    private const double TraceSlack = 1.0;

    /// <summary>
    /// Every input mesh is placed exactly once; on every plate no two padded footprints overlap, every
    /// footprint lies on the plate (unless flagged oversize), and every model, scaled and placed, lies
    /// inside its own footprint, which reaches no further than the model grown by the margin (corners
    /// mitred), and stands on y = 0.
    /// </summary>
    public static void Valid(KyMeshAtlas.Atlas atlas, IReadOnlyList<Mesh> meshes, Vector3 panel, float pad = 9)
    {
        IOrderedEnumerable<int> placed = atlas.layerInfoList.SelectMany(l => l.meshInfoList).Select(m => m.index).Order();
        Assert.Equal(Enumerable.Range(0, meshes.Count), placed);
        Assert.Equal(Enumerable.Range(0, atlas.layerInfoList.Count), atlas.layerInfoList.Select(l => l.index));

        var plate = new PathsD { Clipper.MakePath([0, 0, panel.X, 0, panel.X, panel.Z, 0, panel.Z]) };
        foreach (KyMeshAtlas.Atlas.LayerInfo layer in atlas.layerInfoList)
        {
            var footprints = layer.meshInfoList.Select(Footprint).ToList();
            for (int i = 0; i < footprints.Count; i++)
            {
                KyMeshAtlas.Atlas.MeshInfo info = layer.meshInfoList[i];
                string what = $"model {info.index} on plate {layer.index}";
                if (!info.oversize)
                {
                    Assert.True(Area(Clipper.Difference(footprints[i], plate, FillRule.NonZero, Decimals)) <= AreaTolerance, $"{what} leaves the plate");
                }
                PathsD model = ModelShape(meshes[info.index], info);
                Assert.True(Area(Clipper.Difference(model, footprints[i], FillRule.NonZero, Decimals)) <= AreaTolerance, $"{what} is not inside its footprint");
                PathsD grown = Clipper.InflatePaths(model, pad + TraceSlack, JoinType.Miter, EndType.Polygon, 2, Decimals);
                Assert.True(Area(Clipper.Difference(footprints[i], grown, FillRule.NonZero, Decimals)) <= AreaTolerance, $"{what} has a footprint larger than the model and its margin");
                float lowest = info.position.Y + info.scale.Y * meshes[info.index].Bounds.Min.Y;
                Assert.True(MathF.Abs(lowest) < 1e-3f, $"{what} has its lowest point at y = {lowest}");
                for (int j = i + 1; j < footprints.Count; j++)
                {
                    double overlap = Area(Clipper.Intersect(footprints[i], footprints[j], FillRule.NonZero, Decimals));
                    Assert.True(overlap <= AreaTolerance, $"{what} overlaps model {layer.meshInfoList[j].index} by {overlap}");
                }
            }
        }
    }

    /// <summary>The padded footprint on the plate: the union of its triangles.</summary>
    public static PathsD Footprint(KyMeshAtlas.Atlas.MeshInfo info)
    {
        var triangles = new PathsD();
        List<Vector2> v = info.shapeVertList;
        List<int> f = info.shapeFaceList;
        for (int t = 0; t < f.Count; t += 3)
        {
            AddTriangle(triangles, v[f[t]], v[f[t + 1]], v[f[t + 2]]);
        }

        return Clipper.Union(triangles, [], FillRule.NonZero, Decimals);
    }

    /// <summary>The model seen from above where the packing put it: its triangles scaled, moved and joined.</summary>
    public static PathsD ModelShape(Mesh mesh, KyMeshAtlas.Atlas.MeshInfo info)
    {
        Vector2[] verts = mesh.Vertices.Select(p => new Vector2(info.position.X + info.scale.X * p.X, info.position.Z + info.scale.Z * p.Z)).ToArray();
        int[] tris = mesh.Triangles;
        var triangles = new PathsD();
        for (int t = 0; t < tris.Length; t += 3)
        {
            AddTriangle(triangles, verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]]);
        }

        PathsD shape = Clipper.Union(triangles, [], FillRule.NonZero, Decimals);
        if (Area(shape) > 0)
        {
            return shape;
        }
        // A model without area from above (a flat wall, a line): the thinnest rectangle around it.
        Vector2 low = verts.Aggregate(Vector2.Min) - new Vector2(0.001f), high = verts.Aggregate(Vector2.Max) + new Vector2(0.001f);
        return [Clipper.MakePath([low.X, low.Y, high.X, low.Y, high.X, high.Y, low.X, high.Y])];
    }

    // Every triangle counter-clockwise: seen from above, a solid's top and bottom faces wind opposite
    // ways and would cancel each other out under the non-zero rule.
    private static void AddTriangle(PathsD into, Vector2 a, Vector2 b, Vector2 c)
    {
        PathD path = Clipper.MakePath([a.X, a.Y, b.X, b.Y, c.X, c.Y]);
        double area = Clipper.Area(path);
        if (area == 0)
        {
            return;
        }

        if (area < 0)
        {
            path.Reverse();
        }

        into.Add(path);
    }

    public static double Area(PathsD paths) => Math.Abs(Clipper.Area(paths));
}
