/*
 * Checks the rasterizer that fills triangles into a pixel mask, by counting covered pixels and
 * probing single ones. Single triangles are compared with an area measured independently by fine
 * sampling, and a fan of triangles around a shared point must cover its rectangle without gaps.
 * Further tests cover the projection of a mesh seen from above, the texture made from a mask, and
 * input that has no area.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Rendering;

public sealed class SilhouetteRasterizerTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Each row holds x and y of three corners in turn. Both windings appear because the fill must
    /// not depend on direction, and one triangle reaches past the 64 x 64 mask to exercise
    /// clipping.
    /// </summary>
    public static TheoryData<string, float[]> Triangles() => new()
    {
        { "right triangle, clockwise", [2, 2, 2, 40, 50, 2] },
        { "right triangle, counter-clockwise", [2, 2, 50, 2, 2, 40] },
        { "scalene at fractions", [3.3f, 7.9f, 58.2f, 21.4f, 17.6f, 60.1f] },
        { "thin sliver", [1, 1, 63, 3, 62, 4] },
        { "partly outside the mask", [-20, 10, 30, 70, 50, -5] },
        { "tiny", [10.2f, 10.2f, 11.7f, 10.4f, 10.9f, 11.8f] },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void Coverage_of_a_triangle_matches_its_area_within_one_pixel_per_edge(string what, float[] xy)
    {
        var mask = new SilhouetteMask(64, 64);
        Vector2[] points = [new(xy[0], xy[1]), new(xy[2], xy[3]), new(xy[4], xy[5])];

        SilhouetteRasterizer.Fill(mask, points, [0, 1, 2]);

        // Compare with the exact area of the triangle clipped to the mask, by a fine sampling grid.
        (double area, double perimeter) = ClippedAreaAndPerimeter(points, 64, 64);
        // Only pixels crossed by an edge can be in doubt, and their number grows with the length
        // of the outline, so the perimeter serves as the tolerance.
        Assert.True(Math.Abs(mask.CoveredCount - area) <= perimeter, $"{what}: {mask.CoveredCount} pixels for area {area:F1}, perimeter {perimeter:F1}");
    }

    [Fact]
    public void Triangles_sharing_edges_leave_no_gap_and_cover_the_whole_exactly()
    {
        // A 40 x 30 rectangle cut into eight triangles around an off-centre point.
        Vector2[] ring = [new(10, 10), new(30, 10), new(50, 10), new(50, 25), new(50, 40), new(30, 40), new(10, 40), new(10, 25)];
        Vector2 hub = new(23.37f, 27.91f);
        Vector2[] points = [.. ring, hub];
        var triangles = new List<int>();
        for (int i = 0; i < ring.Length; i++)
        {
            // Index 8 is the hub, which follows the eight ring points; the remainder closes the
            // fan, so the last triangle is 8, 7, 0.
            triangles.AddRange([8, i, (i + 1) % ring.Length]);
        }

        var mask = new SilhouetteMask(64, 64);
        SilhouetteRasterizer.Fill(mask, points, triangles.ToArray());

        Assert.Equal(40 * 30, mask.CoveredCount);
        // The left and top edges at 10 are covered while the far edges at 50 and 40 are not, so
        // rectangles placed side by side would not claim the same pixel twice.
        Assert.True(mask[10, 10] && mask[49, 39] && !mask[50, 10] && !mask[10, 40] && !mask[9, 10]);
    }

    [Fact]
    public void Top_view_maps_x_to_columns_and_z_to_rows_from_the_smallest_z()
    {
        // A box over x 0..1 and z 0..1 seen inside an area of x -1..1, z -1..1: the upper right quarter.
        Mesh cube = PrimitiveMeshes.Cube(1f);
        // A cube of size 1 is centred on the origin; the shift puts it over 0 to 1 in x and z.
        cube.Vertices = Array.ConvertAll(cube.Vertices, v => v + new Vector3(0.5f, 0f, 0.5f));
        var mask = new SilhouetteMask(20, 10);

        SilhouetteRasterizer.FillTopView(mask, cube, Bounds.FromMinMax(new Vector3(-1, -1, -1), new Vector3(1, 1, 1)));

        // Twenty columns span x -1 to 1, so x 0 to 1 is columns 10 to 19; ten rows span z in the
        // same way, so z 0 to 1 is rows 5 to 9. That makes 50 pixels.
        Assert.Equal(10 * 5, mask.CoveredCount);
        Assert.True(mask[10, 5] && mask[19, 9]);
        Assert.False(mask[9, 5] || mask[10, 4]);

        Texture2D picture = mask.ToTexture(new Color32(255, 0, 0));
        Assert.Equal(255, picture.GetPixel32(15, 7).A);
        Assert.Equal(0, picture.GetPixel32(5, 2).A);
    }

    [Fact]
    public void Degenerate_and_empty_input_cover_nothing()
    {
        var mask = new SilhouetteMask(8, 8);
        // The first triangle has its corners on one line and the second uses a corner that is not
        // a number; both are skipped without an error.
        SilhouetteRasterizer.Fill(mask, [new(1, 1), new(5, 5), new(7, 7), new(float.NaN, 2)], [0, 1, 2, 0, 3, 1]);
        SilhouetteRasterizer.FillMesh(mask, new Mesh(), Matrix4x4.Identity);

        Assert.Equal(0, mask.CoveredCount);
        // Two indices cannot form a triangle, and unlike a flat triangle that is an error.
        Assert.Throws<ArgumentException>(() => SilhouetteRasterizer.Fill(mask, [new(0, 0), new(1, 1)], [0, 1]));
    }

    /// <summary>
    /// Measures the area by testing 16 x 16 sample points in each pixel and dividing the hits by
    /// 256. Sampling stays within the mask, so the area is clipped, but the perimeter is that of
    /// the whole triangle.
    /// </summary>
    private static (double Area, double Perimeter) ClippedAreaAndPerimeter(Vector2[] t, int width, int height)
    {
        const int Steps = 16;
        int inside = 0;
        for (int y = 0; y < height * Steps; y++)
        {
            for (int x = 0; x < width * Steps; x++)
            {
                if (Inside(t, new Vector2((x + 0.5f) / Steps, (y + 0.5f) / Steps)))
                {
                    inside++;
                }
            }
        }

        double perimeter = Vector2.Distance(t[0], t[1]) + Vector2.Distance(t[1], t[2]) + Vector2.Distance(t[2], t[0]);
        return (inside / (double)(Steps * Steps), perimeter);
    }

    private static bool Inside(Vector2[] t, Vector2 p)
    {
        static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(t[0], t[1], p), d2 = Side(t[1], t[2], p), d3 = Side(t[2], t[0], p);
        // The three signs agree for a point inside, positive for one winding and negative for the
        // other. Zero counts as inside, so points on an edge are included.
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }
}
