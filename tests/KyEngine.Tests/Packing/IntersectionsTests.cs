/*
 * Checks the flat geometry tests that the mesh packer builds on, from segments and points up to
 * whole footprints. Hand-made cases cover touching, containment and degenerate shapes. A
 * randomised test then compares the packer's IsIntersect with EveryPair, a slow check over all
 * pairs of triangles that serves as the reference. Scattered supplies the footprints for it, and
 * EveryPair relies on the way Scattered lays out their vertices.
 */
using System.Numerics;
using Ky.Engine.Geometry;
using Ky.Engine.Packing;

namespace Ky.Engine.Tests.Packing;

[Collection(PureCollection.Name)]
public sealed class IntersectionsTests
{
    /// <summary>
    /// The two expected results differ where the segments touch at an end point of either one.
    /// Collinear segments count as parallel and give false in both modes, even where they overlap.
    /// </summary>
    [Theory]
    // name, segment 1, segment 2, crosses with end points, crosses without
    [InlineData("crossing", 0, 0, 2, 2, 0, 2, 2, 0, true, true)]
    [InlineData("meeting at an end point", 0, 0, 1, 1, 1, 1, 2, 0, true, false)]
    [InlineData("an end on the other segment", 0, 0, 2, 0, 1, 0, 1, 1, true, false)]
    [InlineData("collinear and overlapping (counted as parallel)", 0, 0, 2, 0, 1, 0, 3, 0, false, false)]
    [InlineData("parallel apart", 0, 0, 2, 0, 0, 1, 2, 1, false, false)]
    [InlineData("missing each other", 0, 0, 1, 1, 3, 0, 2, 1, false, false)]
    public void Segments(string name, float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool withEnds, bool withoutEnds)
    {
        Vector2 a = new(ax, ay), b = new(bx, by), c = new(cx, cy), d = new(dx, dy);
        // Comparing inside Assert.True lets the case name appear as the failure message.
        Assert.True(withEnds == _Intersections.LineLine_Val(a, b, c, d, true), name);
        Assert.True(withoutEnds == _Intersections.LineLine_Val(a, b, c, d, false), name);
    }

    /// <summary>
    /// The triangle's long side is the line x + y = 4: (1, 1) with sum 2 lies inside, and (3, 3)
    /// with sum 6 lies beyond it.
    /// </summary>
    [Theory]
    [InlineData("inside", 1, 1, true, true)]
    [InlineData("on an edge", 2, 0, true, false)]
    [InlineData("at a corner", 0, 0, true, false)]
    [InlineData("outside", 3, 3, false, false)]
    public void Points_in_a_triangle(string name, float px, float py, bool withBorder, bool withoutBorder)
    {
        Vector2 a = new(0, 0), b = new(4, 0), c = new(0, 4), p = new(px, py);
        Assert.True(withBorder == _Intersections.PointTriangle_Val(a, b, c, p, true), name);
        Assert.True(withoutBorder == _Intersections.PointTriangle_Val(a, b, c, p, false), name);
    }

    [Fact]
    public void A_degenerate_triangle_holds_no_point()
    {
        // The three corners lie on one line. The point tested is itself a corner, and even with
        // the border counted the answer must be false.
        Assert.False(_Intersections.PointTriangle_Val(new(0, 0), new(1, 1), new(2, 2), new(1, 1), true));
    }

    /// <summary>
    /// In the containment cases no edges cross, so an edge test alone would miss them. In the case
    /// with overlapping rectangles both span 1.5 to 4 on each axis, yet the first triangle ends at
    /// x + y = 4 and the second begins at x + y = 5.5.
    /// </summary>
    public static TheoryData<string, Vector2[], bool> TrianglePairs => new()
    {
        // name, first triangle then second, whether they meet
        { "crossing", [new(0, 0), new(4, 0), new(0, 4), new(1, 1), new(5, 1), new(1, 5)], true },
        { "sharing an edge", [new(0, 0), new(4, 0), new(0, 4), new(4, 0), new(4, 4), new(0, 4)], true },
        { "sharing a corner", [new(0, 0), new(4, 0), new(0, 4), new(4, 0), new(8, 0), new(8, 4)], true },
        { "the second inside the first", [new(0, 0), new(8, 0), new(0, 8), new(1, 1), new(2, 1), new(1, 2)], true },
        { "the first inside the second", [new(1, 1), new(2, 1), new(1, 2), new(0, 0), new(8, 0), new(0, 8)], true },
        { "apart, though their rectangles overlap", [new(0, 0), new(4, 0), new(0, 4), new(4, 4), new(1.5f, 4), new(4, 1.5f)], false },
        { "apart", [new(0, 0), new(1, 0), new(0, 1), new(5, 5), new(6, 5), new(5, 6)], false },
    };

    [Theory]
    [MemberData(nameof(TrianglePairs))]
    public void Triangle_pairs(string name, Vector2[] t, bool meet)
    {
        Assert.True(meet == KyMath.Tri2d.TriIntersect(t[0], t[1], t[2], t[3], t[4], t[5]), name);
        // The answer must not depend on which triangle comes first.
        Assert.True(meet == KyMath.Tri2d.TriIntersect(t[3], t[4], t[5], t[0], t[1], t[2]), $"{name}, swapped");
    }

    [Fact]
    public void The_packers_footprint_test_agrees_with_testing_every_pair_of_triangles()
    {
        // Footprints of scattered small triangles, tried at many offsets around each other.
        var random = new Random(5);
        // The packer gets no meshes, as it is needed just for its IsIntersect method.
        var packer = new KyMeshAtlas([], new Vector3(100, 100, 100), 0.01f, 256, 1, 1, 0, 0);
        int meets = 0;
        for (int round = 0; round < 200; round++)
        {
            KyMeshAtlas.ShapeObject a = Scattered(random, 1 + random.Next(30));
            KyMeshAtlas.ShapeObject b = Scattered(random, 1 + random.Next(30));
            // b is shifted by up to 4 on each axis and a is tried at -2 to 6, so the rounds range
            // from deep overlap to clear separation.
            b.Offset((float)random.NextDouble() * 4, (float)random.NextDouble() * 4);
            var at = new Vector2((float)random.NextDouble() * 8 - 2, (float)random.NextDouble() * 8 - 2);

            bool fast = packer.IsIntersect(a, at, b);
            // The packer took a unmoved, with the position as an argument. The slow check reads
            // stored offset vertices and rectangles, so a is moved to the same place before it
            // runs.
            a.Offset(at.X, at.Y);
            bool every = EveryPair(a, b);
            Assert.True(every == fast, $"round {round}: every pair says {every}");
            meets += every ? 1 : 0;
        }
        // Both answers must come up at least 40 times in the 200 rounds; agreement would prove
        // little if nearly all rounds gave the same one.
        Assert.InRange(meets, 40, 160);
    }

    private static KyMeshAtlas.ShapeObject Scattered(Random random, int triangles)
    {
        var verts = new List<Vector2>();
        for (int t = 0; t < triangles; t++)
        {
            // Each triangle fits in a unit square whose lower corner lies between 0 and 6, so a
            // footprint stays within 0 to 7 on both axes.
            var corner = new Vector2((float)random.NextDouble() * 6, (float)random.NextDouble() * 6);
            for (int k = 0; k < 3; k++)
            {
                verts.Add(corner + new Vector2((float)random.NextDouble(), (float)random.NextDouble()));
            }
        }
        // No vertices are shared, and the face list is simply 0, 1, 2 and so on, so triangle t
        // owns vertices 3t to 3t + 2.
        return new KyMeshAtlas.ShapeObject(verts, [.. Enumerable.Range(0, verts.Count)], Vector2.One, Vector2.One, 1);
    }

    // The plain test: the whole rectangles, then every pair of triangles whose rectangles overlap.
    private static bool EveryPair(KyMeshAtlas.ShapeObject a, KyMeshAtlas.ShapeObject b)
    {
        // Disjoint outer rectangles rule out any meeting, so the loop over pairs is skipped.
        if (!a.boundsOffset.Overlaps(b.boundsOffset))
        {
            return false;
        }

        for (int i = 0; i < a.faceList.Count / 3; i++)
        {
            for (int j = 0; j < b.faceList.Count / 3; j++)
            {
                if (!a.faceBoundsOffsetList[i].Overlaps(b.faceBoundsOffsetList[j]))
                {
                    continue;
                }

                // The vertices are indexed directly and not through faceList. This holds for the
                // shapes made by Scattered, whose face list counts straight up; a shape with
                // shared vertices would need the lookup.
                List<Vector2> va = a.vertOffsetList;
                List<Vector2> vb = b.vertOffsetList;
                if (KyMath.Tri2d.TriIntersect(va[3 * i], va[3 * i + 1], va[3 * i + 2], vb[3 * j], vb[3 * j + 1], vb[3 * j + 2]))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
