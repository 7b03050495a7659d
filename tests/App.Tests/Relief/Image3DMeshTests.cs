/*
 * Follows the relief builder from a mask picture and a plate to one finished mesh. Image3D is run
 * in a fixed order: Init makes a tree of outlines, Triangulation fills them, PrepareMesh maps them
 * onto the plate, and CreateMesh raises them by their thickness. In the tree the root is the whole
 * picture, its children are shapes and theirs are holes. Most tests change one step's input and
 * then count vertices or hand the mesh to AssertClosedSolid, which compares it with a volume
 * worked out from pixel areas. The rest check point mapping, triangle lookup and who destroys the
 * mesh.
 */
using System.Numerics;
using Ky.App.Relief;
using Platform.Rendering;
using Platform.Runtime;
using static Ky.App.Tests.Relief.ReliefFixtures;

namespace Ky.App.Tests.Relief;

public sealed class Image3DMeshTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>A 40 × 40 picture: a 24 × 24 square with an 8 × 8 hole.</summary>
    private static Texture2D SquareWithHole() => Picture(4,
        "..........",
        "..........",
        "..######..",
        "..######..",
        "..##..##..",
        "..##..##..",
        "..######..",
        "..######..",
        "..........",
        "..........");

    /// <summary>
    /// A flat plate 1 unit square facing −z: seen from its front (left-handed, y up), u runs to the right
    /// and v up, so clockwise faces of the picture's grid face the way its normals do.
    /// </summary>
    private static Mesh FlatPlate()
    {
        Mesh plate = Plate(1, 1);
        // Sets the normals by hand, as the relief is raised along them: with −z, a thickness of
        // 0.001 puts the top at z = −0.001.
        plate.Normals = [.. plate.Vertices.Select(_ => -Vector3.UnitZ)];
        return plate;
    }

    /// <summary>
    /// Runs the four steps in the order they depend on each other. The picture serves both as mask
    /// and as colour source; tests that need two pictures, or must change the tree between steps,
    /// call the steps themselves.
    /// </summary>
    private static Image3D Build(Texture2D picture, bool basefloor, float basethick, float thickAdd, float thickMul, bool thickRev)
    {
        var builder = new Image3D();
        Assert.True(builder.Init(FlatPlate(), picture, picture, 0.5f, basefloor));
        builder.Triangulation();
        builder.PrepareMesh();
        builder.CreateMesh(basethick, thickAdd, thickMul, thickRev, basefloor);
        return builder;
    }

    [Fact]
    public void A_square_with_a_hole_becomes_a_closed_slab_raised_along_the_plate_normal_with_the_hole_cut_out()
    {
        // Base and added thickness are 0, so only the mask value counts: 1 × 0.001 for the square
        // and 0 for the hole.
        Image3D builder = Build(SquareWithHole(), false, 0, 0, 0.001f, false);
        Polygon root = builder.ctx.polygon!;
        Polygon shape = Assert.Single(root.childList);
        Polygon hole = Assert.Single(shape.childList);
        Assert.True(shape.isMake && hole.isMake && !root.isMake);

        // Every point of the outline and the hole kept: n points with one hole give n triangles.
        int m0 = shape.stepList.Count, m1 = hole.stepList.Count, corners = shape.faceList.Count;
        // A ring of n points with h holes takes n + 2h − 2 triangles, which is n for one hole, and
        // each has three corners.
        Assert.Equal(3 * (m0 + m1), corners);
        // Faces simply count upwards because triangles share no vertices: each corner has an entry
        // of its own in vertList.
        Assert.Equal(Enumerable.Range(0, corners), shape.faceList);
        Assert.Equal(corners, shape.mainMeshData.vertList.Count);
        Assert.Equal([m0, m1], shape.edgeMeshList.Select(r => r.vertList.Count));
        // The picture-side lists are emptied once their points have been mapped, so
        // Triangulation's output cannot be read from them after PrepareMesh.
        Assert.Empty(shape.vertList);
        Assert.Empty(shape.edgeList);
        Assert.Empty(shape.dataList);
        Assert.Empty(shape.dataHash);
        // The hole has mask value 0, so the doll's values give it no thickness; its triangulation is its own.
        Assert.Equal(3 * (m1 - 2), hole.faceList.Count);

        Mesh mesh = builder.ctx.mainMesh!;
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        // Each corner is there twice, in the bottom and in the top, and each outline edge adds a
        // wall of four vertices and two triangles, or six indices.
        Assert.Equal(2 * corners + 4 * (m0 + m1), mesh.VertexCount);
        Assert.Equal(2 * corners + 6 * (m0 + m1), mesh.Triangles.Length);
        Assert.All(mesh.Colors, c => Assert.Equal(shape.color, c));
        // Stays below 1 because the pixel position, at most 39, is divided by the picture's size
        // of 40.
        Assert.All(mesh.Uv, uv => Assert.True(uv.X >= 0 && uv.X < 1 && uv.Y >= 0 && uv.Y < 1));
        // Bottom on the plate, top 0.001 along the normal (−z).
        Vector3[] v = mesh.Vertices;
        // The vertices come in blocks, first the bottom corners, then the top ones in the same
        // order, then the walls, which is what Take and Skip rely on here.
        Assert.All(v.Take(corners), p => Assert.Equal(0, p.Z));
        Assert.All(v.Skip(corners).Take(corners), p => Assert.Equal(-0.001f, p.Z, 1e-7f));
        Assert.All(v.Skip(corners).Take(corners).Zip(v.Take(corners)), pair => Assert.Equal(new Vector2(pair.First.X, pair.First.Y), new Vector2(pair.Second.X, pair.Second.Y)));

        // The square lies where the picture has it: pixels 8 to 31 of 0 to 39 on a plate 1 unit wide.
        float unit = 1f / 39;
        // The 40 pixels are points 0 to 39 with 39 gaps between them, so one pixel is 1 / 39 of
        // the plate. The outline may run up to half a pixel outside the outermost pixels, hence
        // 7.5 and 31.5.
        Assert.InRange(v.Min(p => p.X), 7.5f * unit - 1e-4f, 8 * unit);
        Assert.InRange(v.Max(p => p.X), 31 * unit, 31.5f * unit + 1e-4f);

        // SignedArea gives twice the area, so the difference is halved before it is scaled to
        // plate units and multiplied by the thickness.
        double pixelArea = (Image3DFunc.SignedArea(shape.stepList) - Image3DFunc.SignedArea(hole.stepList)) / 2;
        AssertClosedSolid(mesh, pixelArea * unit * unit * 0.001);
    }

    public static TheoryData<string, bool, int> Holes => new()
    {
        // name, the hole marked as not built, walls
        { "built hole", false, 2 },
        { "hole not built", true, 1 },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void Only_the_holes_to_be_built_are_cut_out_and_walled(string name, bool unbuilt, int walls)
    {
        var builder = new Image3D();
        Assert.True(builder.Init(FlatPlate(), SquareWithHole(), SquareWithHole(), 0.5f, false));
        // The tree already exists after Init, and the flags have to change before Triangulation,
        // which decides there which holes to cut out.
        Polygon shape = builder.ctx.polygon!.childList[0], hole = shape.childList[0];
        if (unbuilt)
        {
            // As a hole whose contour step failed after its step list was made.
            hole.isMake = false;
            hole.isSkip = true;
        }

        builder.Triangulation();
        int m0 = shape.stepList.Count, m1 = unbuilt ? 0 : hole.stepList.Count;
        Assert.Equal(walls, shape.edgeList.Count);
        // With the hole cut out there are m0 + m1 triangles; without it the ring alone gives m0 −
        // 2.
        Assert.Equal(3 * (m0 + m1 + (unbuilt ? -2 : 0)), shape.faceList.Count);
        builder.PrepareMesh();
        builder.CreateMesh(0, 0, 0.001f, false, false);
        // A hole that is not built is filled in, so its area stays part of the expected volume.
        double pixelArea = (Image3DFunc.SignedArea(shape.stepList) - (unbuilt ? 0 : Image3DFunc.SignedArea(hole.stepList))) / 2;
        float unit = 1f / 39;
        AssertClosedSolid(builder.ctx.mainMesh!, pixelArea * unit * unit * 0.001, name);
    }

    [Fact]
    public void Rings_the_triangulator_cannot_cover_exactly_leave_their_region_unbuilt_and_the_others_whole()
    {
        var builder = new Image3D();
        Assert.True(builder.Init(FlatPlate(), SquareWithHole(), SquareWithHole(), 0.5f, false));
        Polygon shape = builder.ctx.polygon!.childList[0], hole = shape.childList[0];
        // A hole that reaches out of its shape: no set of triangles has the area of the shape less the hole.
        hole.stepList = [new(12, 12), new(36, 12), new(36, 20), new(12, 20)];
        // The new ring reaches x = 36 while the shape ends near 31. The shape fails and gets no
        // faces, but the hole is a plain rectangle in its own right and still gets its two
        // triangles, or six corners.
        builder.Triangulation();
        Assert.Empty(shape.faceList);
        Assert.Equal(6, hole.faceList.Count);
        builder.PrepareMesh();
        // The base thickness alone, with a multiplier of 0, raises each region that has faces by
        // 0.001, whatever its mask value.
        builder.CreateMesh(0.001f, 0, 0, false, false);
        // Only the hole, a box of 2 triangles and 4 walls, is left.
        Assert.Equal(2 * 6 + 4 * 4, builder.ctx.mainMesh!.VertexCount);
        AssertClosedSolid(builder.ctx.mainMesh, 24.0 * 8 / 39 / 39 * 0.001);
    }

    [Fact]
    public void Reversed_thickness_with_the_base_floor_makes_the_plate_a_slab_with_the_shapes_cut_out_and_their_holes_raised()
    {
        // With the multiplier at 0 and the values reversed, the shape gets 0 while the root and
        // the hole get the added 0.002.
        Image3D builder = Build(SquareWithHole(), true, 0, 0.002f, 0, true);
        Polygon root = builder.ctx.polygon!, shape = root.childList[0], hole = shape.childList[0];
        Assert.True(root.isMake);
        Mesh mesh = builder.ctx.mainMesh!;
        // The root and the hole are built, the shape (thickness 0) adds nothing.
        int rootCorners = root.faceList.Count, holeCorners = hole.faceList.Count;
        // Three rings of walls: the root's outer edge, the shape's ring as the cut in the root,
        // and the hole's own ring. Each is walled once because the shape between them is not
        // raised.
        int rings = root.stepList.Count + shape.stepList.Count + hole.stepList.Count;
        Assert.Equal(2 * (rootCorners + holeCorners) + 4 * rings, mesh.VertexCount);
        Assert.All(mesh.Vertices, p => Assert.True(p.Z == 0 || Math.Abs(p.Z + 0.002f) < 1e-7f, $"z {p.Z}"));
        float unit = 1f / 39;
        double pixelArea = (Image3DFunc.SignedArea(root.stepList) - Image3DFunc.SignedArea(shape.stepList) + Image3DFunc.SignedArea(hole.stepList)) / 2;
        // The root's ring runs through the outermost pixel points, so it is 39 wide and not 40.
        Assert.Equal(39 * 39, Image3DFunc.SignedArea(root.stepList) / 2, 1e-3);
        // Faces still face out: the base floor turns none of them.
        AssertClosedSolid(mesh, pixelArea * unit * unit * 0.002);
    }

    [Fact]
    public void Shapes_come_in_tree_order_each_in_its_own_colour()
    {
        Texture2D mask = Picture(4,
            "..........",
            ".###..###.",
            ".###..###.",
            ".###..###.",
            "..........");
        Texture2D colors = Picture(4,
            "..........",
            ".rrr..ggg.",
            ".rrr..ggg.",
            ".rrr..ggg.",
            "..........");
        var builder = new Image3D();
        // The outlines come from the mask and the colours from the second picture, at the same
        // places.
        Assert.True(builder.Init(FlatPlate(), mask, colors, 0.5f, false));
        builder.Triangulation();
        builder.PrepareMesh();
        builder.CreateMesh(0, 0, 0.001f, false, false);
        List<Polygon> shapes = builder.ctx.polygon!.childList;
        Assert.Equal(2, shapes.Count);
        // The number of vertices one region takes up: two per corner and four per wall, which
        // marks where the second shape's block starts.
        int first = 2 * shapes[0].faceList.Count + 4 * shapes[0].stepList.Count;
        Color[] c = builder.ctx.mainMesh!.Colors;
        Assert.Equal(first + 2 * shapes[1].faceList.Count + 4 * shapes[1].stepList.Count, c.Length);
        Assert.All(c.Take(first), x => Assert.Equal(new Color(1, 0, 0, 1), x));
        Assert.All(c.Skip(first), x => Assert.Equal(new Color(0, 1, 0, 1), x));
        Assert.True(builder.ctx.mainMesh!.Vertices.Take(first).All(p => p.X < 1), "the red shape, found first, comes first");
    }

    /// <summary>
    /// The weights belong to the second and third corner, and the first takes what is left: (1, 1)
    /// gives 0.25 and 0.25, leaving 0.5. Outside points still get weights, here 0.75 + 0.75, which
    /// is more than 1. A triangle without area gives (0, 0) and holds no point, not even one on its
    /// line.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, bool, Vector2> Weights => new()
    {
        // name, triangle corners, point, inside, weights
        { "inside", new(0, 0), new(4, 0), new(0, 4), new(1, 1), true, new(0.25f, 0.25f) },
        { "on the long edge", new(0, 0), new(4, 0), new(0, 4), new(2, 2), true, new(0.5f, 0.5f) },
        { "corner", new(0, 0), new(4, 0), new(0, 4), new(4, 0), true, new(1, 0) },
        { "outside", new(0, 0), new(4, 0), new(0, 4), new(3, 3), false, new(0.75f, 0.75f) },
        { "clockwise triangle", new(0, 0), new(0, 4), new(4, 0), new(1, 2), true, new(0.5f, 0.25f) },
        { "zero area", new(0, 0), new(2, 2), new(4, 4), new(2, 2), false, new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Triangle_weights_include_edges_and_corners_and_a_flat_triangle_holds_nothing(string name, Vector2 a, Vector2 b, Vector2 c, Vector2 t, bool inside, Vector2 weights)
    {
        Assert.True(inside == Image3DFunc.GetVertTriWeight(a, b, c, t, out Vector2 w), name);
        Assert.Equal(weights, w);
        // Going back from the weights must give the point itself; outside points are left out of
        // that check.
        Vector3 p = Image3DFunc.SetVertTriWeight(new(a, 0), new(b, 0), new(c, 0), w);
        if (inside)
        {
            Assert.Equal(new Vector3(t, 0), p);
        }
    }

    /// <summary>
    /// A plate of two triangles over a 16 × 16 picture that do not share their diagonal's vertices: the
    /// second lies 1 higher, so a mapped point tells which triangle took it.
    /// </summary>
    private static Context TwoTrianglePlate()
    {
        var ctx = new Context { imageSize = new Vector2(16, 16) };
        ctx.meshTxuvList = [new(0, 0), new(15, 0), new(15, 15), new(0, 0), new(15, 15), new(0, 15)];
        ctx.meshVertList = [new(0, 0, 0), new(15, 0, 0), new(15, 15, 0), new(0, 0, 1), new(15, 15, 1), new(0, 15, 1)];
        // Length 2 on purpose, so that a normal made unit again on the way would show.
        ctx.meshNormList = [.. ctx.meshVertList.Select(_ => new Vector3(0, 0, -2))];
        ctx.meshFaceList = [0, 1, 2, 3, 4, 5];
        return ctx;
    }

    [Fact]
    public void A_point_on_a_shared_edge_takes_the_first_triangle_and_points_off_the_picture_are_clamped()
    {
        Context ctx = TwoTrianglePlate();
        var region = new Polygon
        {
            vertList = [new(5, 5), new(3, 10), new(-4, 20), new(20, -3)],
            faceList = [0, 1, 2, 3],
            edgeList = [[new(5, 5)]],
        };
        // (5, 5) lies on the diagonal and takes z 0 from the first triangle, while (3, 10) lies
        // only in the second and gets z 1. (−4, 20) is pulled to (0, 15) and (20, −3) to (15, 0),
        // the last pixel of 16.
        Assert.True(Image3DMesh.GenVertData(ctx, region));
        Polygon.MeshData mapped = region.mainMeshData;
        Assert.Equal([new(5, 5, 0), new(3, 10, 1), new(0, 15, 1), new(15, 0, 0)], mapped.vertList);
        Assert.Equal([new(5 / 16f, 5 / 16f), new(3 / 16f, 10 / 16f), new(0, 15 / 16f), new(15 / 16f, 0)], mapped.txuvList);
        // The normals are interpolated and not made unit again.
        Assert.All(mapped.normList, n => Assert.Equal(new Vector3(0, 0, -2), n));
        Assert.Empty(region.vertList);
        Assert.Empty(region.edgeList);
        Assert.Equal(new Vector3(5, 5, 0), Assert.Single(Assert.Single(region.edgeMeshList).vertList));
    }

    [Fact]
    public void The_plate_triangle_found_for_a_point_is_the_first_of_the_whole_list_that_holds_it()
    {
        // A jittered 7 × 7 vertex grid in pixel positions, its triangles shuffled, with overlapping copies
        // lifted out of place, so that several triangles hold one point and the list order decides.
        var random = new Random(11);
        // Points stand 10 apart. Only inner ones are moved, by up to 3 either way, so the grid
        // keeps its square outline from 0 to 60.
        var uv = new List<Vector2>();
        for (int y = 0; y < 7; y++)
        {
            for (int x = 0; x < 7; x++)
            {
                bool inner = x > 0 && y > 0 && x < 6 && y < 6;
                uv.Add(new Vector2(x * 10 + (inner ? random.Next(-3, 4) : 0), y * 10 + (inner ? random.Next(-3, 4) : 0)));
            }
        }

        var triangles = new List<int[]>();
        for (int y = 0; y < 6; y++)
        {
            for (int x = 0; x < 6; x++)
            {
                int a = y * 7 + x, b = a + 1, c = a + 7, d = c + 1;
                triangles.Add([a, b, d]);
                triangles.Add([a, d, c]);
                // For the first five rows b + 7 is d, which gives a triangle without area that
                // must never be found. In the last row it is a second copy of the triangle a, b,
                // d, so the one listed earlier has to win.
                triangles.Add([a, b + 7 * (y < 5 ? 1 : 0), d]);
            }
        }
        // Has no area either, though its corners lie at opposite ends of the grid.
        triangles.Add([0, 0, 48]);
        // The sort key is drawn once for each triangle, so this is a shuffle, and the fixed seed
        // makes it the same in each run.
        List<int> faces = [.. triangles.OrderBy(_ => random.Next()).SelectMany(t => t)];
        var plate = new PlateTriangles(uv, faces);

        var points = new List<Vector2>(uv);
        for (int i = 0; i < faces.Count; i += 3)
        {
            // The middle of a triangle's first edge, where neighbouring triangles can both hold
            // the point.
            points.Add((uv[faces[i]] + uv[faces[i + 1]]) / 2);
        }
        for (int i = 0; i < 3000; i++)
        {
            // From −5 to 65 on both axes, so some points miss the grid and must give −1.
            points.Add(new Vector2((float)random.NextDouble() * 70 - 5, (float)random.NextDouble() * 70 - 5));
        }

        foreach (Vector2 p in points)
        {
            int expected = -1;
            for (int f = 0; f < faces.Count && expected < 0; f += 3)
            {
                // The plain search that Find has to match: the position in the face list of the
                // first triangle that holds the point, so a multiple of 3, or −1.
                expected = Image3DFunc.GetVertTriWeight(uv[faces[f]], uv[faces[f + 1]], uv[faces[f + 2]], p, out _) ? f : -1;
            }
            Assert.True(expected == plate.Find(p, out _), $"point {p}");
        }
    }

    [Fact]
    public void A_region_that_cannot_be_wholly_mapped_adds_nothing_to_the_mesh()
    {
        Context ctx = TwoTrianglePlate();
        // Only the lower triangle is left: the upper left half of the picture lies on no plate triangle.
        ctx.meshFaceList = [0, 1, 2];
        ctx.polygon = new Polygon { isMake = false };
        var corners = new Polygon { vertList = [new(10, 2), new(12, 2), new(12, 4)], faceList = [0, 1, 2], parent = ctx.polygon };
        var walls = new Polygon
        {
            vertList = [new(10, 2), new(12, 2), new(12, 4)], faceList = [0, 1, 2], parent = ctx.polygon,
            edgeList = [[new(10, 2), new(12, 2), new(12, 4)], [new(2, 12), new(3, 12), new(3, 13)]],
        };
        var empty = new Polygon { parent = ctx.polygon };
        // (2, 12) lies in the upper left half, which no longer has a triangle, so this region
        // fails only at its fourth corner.
        corners.vertList.Add(new Vector2(2, 12));
        corners.faceList.AddRange([3, 3, 3]);
        ctx.polygon.childList.AddRange([corners, walls, empty]);

        Assert.False(Image3DMesh.GenVertData(ctx, corners));
        // What was mapped before the failure stays in the region: three corners here, and one
        // complete ring for the walls region below. The false result means that the region as a
        // whole cannot be used.
        Assert.Equal(3, corners.mainMeshData.vertList.Count);
        Assert.False(Image3DMesh.GenVertData(ctx, walls));
        Assert.Single(walls.edgeMeshList);
        Assert.False(Image3DMesh.GenVertData(ctx, empty));

        // Creating still succeeds and gives a mesh, only an empty one, even though the base
        // thickness of 0.5 would have raised each region.
        Assert.True(Image3DMesh.Create(ctx, 0.5f, 0, 0, false, false));
        Assert.Equal(0, ctx.mainMesh!.VertexCount);
        Assert.Empty(ctx.mainMesh.Triangles);
    }

    [Fact]
    public void Creating_again_replaces_the_mesh_at_once_while_a_negative_base_thickness_changes_nothing()
    {
        Image3D builder = Build(SquareWithHole(), false, 0, 0, 0.001f, false);
        Mesh first = builder.ctx.mainMesh!;
        // Refused before anything is touched, so the earlier mesh stays in use and alive.
        builder.CreateMesh(-0.1f, 0, 0.5f, false, false);
        Assert.Same(first, builder.ctx.mainMesh);
        Assert.False(first.IsDestroyed);

        // CreateMesh can be called again without the earlier steps, as the mapped points are kept.
        // Only the thickness differs, so the vertex count stays the same while the top moves to
        // −0.5.
        builder.CreateMesh(0, 0, 0.5f, false, false);
        Mesh second = builder.ctx.mainMesh!;
        Assert.True(first.IsDestroyed);
        Assert.Equal(first.VertexCount, second.VertexCount);
        Assert.Equal(-0.5f, second.Vertices.Min(p => p.Z), 1e-6f);

        // A base thickness raises the holes too: the square and its hole are both built.
        builder.CreateMesh(0.25f, 0, 0, false, false);
        Polygon shape = builder.ctx.polygon!.childList[0], hole = shape.childList[0];
        // The hole's ring counts twice, once as the cut in the square and once as the outer wall
        // of the raised hole.
        Assert.Equal(2 * (shape.faceList.Count + hole.faceList.Count) + 4 * (shape.stepList.Count + 2 * hole.stepList.Count), builder.ctx.mainMesh!.VertexCount);
    }

    [Fact]
    public void Clear_drops_the_tree_and_the_plate_and_dispose_destroys_the_mesh_at_the_end_of_the_frame()
    {
        Image3D builder = Build(SquareWithHole(), false, 0, 0, 0.001f, false);
        Mesh mesh = builder.ctx.mainMesh!;
        // Lets go of the input and the tree but leaves the finished mesh in place for whoever is
        // showing it.
        builder.Clear();
        Assert.Null(builder.ctx.polygon);
        Assert.Empty(builder.ctx.meshVertList);
        Assert.Empty(builder.ctx.meshFaceList);
        Assert.Same(mesh, builder.ctx.mainMesh);
        _runner.Step();

        Image3D other = Build(SquareWithHole(), false, 0, 0, 0.001f, false);
        Mesh otherMesh = other.ctx.mainMesh!;
        // Destroying waits for the end of the frame, so the mesh is still alive right after the
        // call and gone after one step. Using the builder after that throws.
        other.Dispose();
        Assert.False(otherMesh.IsDestroyed);
        Assert.Null(other.ctx.polygon);
        _runner.Step();
        Assert.True(otherMesh.IsDestroyed);
        Assert.Throws<InvalidOperationException>(other.Triangulation);
    }

    /// <summary>
    /// Welded by position, every edge is used once each way, and the signed volume is as expected and
    /// positive, so every face faces out: a face clockwise seen from its front in the left-handed world
    /// has cross(b − a, c − a) pointing to its front.
    /// </summary>
    private static void AssertClosedSolid(Mesh mesh, double volume, string because = "")
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        var ids = new Dictionary<Vector3, int>();
        // Gives each new position the next free number: the count is read before the entry is
        // added. Positions must match to the last bit, so walls and faces have to use exactly the
        // same mapped points.
        int Id(int i) => ids.TryGetValue(v[i], out int id) ? id : ids[v[i]] = ids.Count;
        var edges = new Dictionary<(int, int), int>();
        double sum = 0;
        for (int k = 0; k < t.Length; k += 3)
        {
            int a = Id(t[k]), b = Id(t[k + 1]), c = Id(t[k + 2]);
            foreach ((int, int) e in new[] { (a, b), (b, c), (c, a) })
            {
                // Counts edges with their direction. In a closed solid two neighbouring triangles
                // run along their common edge in opposite directions, so a hole, a doubled face or
                // a turned one shows up in these counts.
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }

            // Six times the signed volume of the tetrahedron from the origin to this triangle.
            // Over a closed surface the parts outside cancel, and the sum divided by 6 is the
            // volume, negative if the faces point inwards.
            sum += Vector3.Dot(v[t[k]], Vector3.Cross(v[t[k + 1]], v[t[k + 2]]));
        }

        Assert.All(edges, e => Assert.True(e.Value == 1 && edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == 1, $"{because}: edge {e.Key} used {e.Value} times"));
        // The tolerance is a ten-thousandth of the volume, since these volumes are far too small
        // for a fixed one.
        Assert.Equal(volume, sum / 6, Math.Abs(volume) * 1e-4);
        Assert.True(volume > 0, because);
    }
}
