using System.Numerics;
using Clipper2Lib;
using Platform.Rendering;

namespace Ky.Engine.Tests.Packing;

/// <summary>Checks a packing with Clipper's exact polygon operations, independently of the packer's own overlap test.</summary>
internal static class LayoutAssert
{
    // Square plate units: far below a pixel of the traced outlines, far above float noise.
    private const double AreaTolerance = 1e-3;
    private const int Decimals = 4;

    /// <summary>
    /// Every input mesh is placed exactly once; on every plate no two padded footprints overlap, every
    /// footprint lies on the plate (unless flagged oversize), and every model, scaled and placed, lies
    /// inside its own footprint and stands on y = 0.
    /// </summary>
    public static void Valid(KyMeshAtlas.Atlas atlas, IReadOnlyList<Mesh> meshes, Vector3 panel)
    {
        var placed = atlas.layerInfoList.SelectMany(l => l.meshInfoList).Select(m => m.index).Order();
        Assert.Equal(Enumerable.Range(0, meshes.Count), placed);
        Assert.Equal(Enumerable.Range(0, atlas.layerInfoList.Count), atlas.layerInfoList.Select(l => l.index));

        var plate = new PathsD { Clipper.MakePath([0, 0, panel.X, 0, panel.X, panel.Z, 0, panel.Z]) };
        foreach (var layer in atlas.layerInfoList)
        {
            var footprints = layer.meshInfoList.Select(Footprint).ToList();
            for (int i = 0; i < footprints.Count; i++)
            {
                var info = layer.meshInfoList[i];
                string what = $"model {info.index} on plate {layer.index}";
                if (!info.oversize)
                {
                    Assert.True(Area(Clipper.Difference(footprints[i], plate, FillRule.NonZero, Decimals)) <= AreaTolerance, $"{what} leaves the plate");
                }
                var model = ModelShape(meshes[info.index], info);
                Assert.True(Area(Clipper.Difference(model, footprints[i], FillRule.NonZero, Decimals)) <= AreaTolerance, $"{what} is not inside its footprint");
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
        var v = info.shapeVertList;
        var f = info.shapeFaceList;
        for (int t = 0; t < f.Count; t += 3)
        {
            triangles.Add(Clipper.MakePath([v[f[t]].X, v[f[t]].Y, v[f[t + 1]].X, v[f[t + 1]].Y, v[f[t + 2]].X, v[f[t + 2]].Y]));
        }
        return Clipper.Union(triangles, [], FillRule.NonZero, Decimals);
    }

    /// <summary>The model seen from above where the packing put it: its triangles scaled, moved and joined.</summary>
    public static PathsD ModelShape(Mesh mesh, KyMeshAtlas.Atlas.MeshInfo info)
    {
        var verts = mesh.Vertices.Select(p => new Vector2(info.position.X + info.scale.X * p.X, info.position.Z + info.scale.Z * p.Z)).ToArray();
        var tris = mesh.Triangles;
        var triangles = new PathsD();
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector2 a = verts[tris[t]], b = verts[tris[t + 1]], c = verts[tris[t + 2]];
            triangles.Add(Clipper.MakePath([a.X, a.Y, b.X, b.Y, c.X, c.Y]));
        }
        return Clipper.Union(triangles, [], FillRule.NonZero, Decimals);
    }

    public static double Area(PathsD paths) => Math.Abs(Clipper.Area(paths));
}
