/*
 * Checks the static geometry and texture helpers of ModuleLib against small inputs whose results
 * can be worked out by hand. SliceSquareTexture, MeshVertAligning and MeanMeshNormal write into
 * the texture, array or mesh they are given, so the tests read that object again after the call;
 * the other helpers return their result. xUnit builds a new instance of the class for each test,
 * so the headless runner exists before a test body starts and is disposed after it.
 */
using System.Numerics;
using Ky.App.Preview;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Preview;

public sealed class ModuleLibTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Bounds_combine_from_none_one_two_and_the_renderers_of_an_active_object()
    {
        var a = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        var b = new Bounds(new Vector3(5, 0, 0), new Vector3(2, 4, 2));
        Assert.Equal(default, ModuleLib.CombineBounds([]));
        Assert.Equal(a, ModuleLib.CombineBounds([a]));
        // a spans 0 to 2 on each axis; b spans 4 to 6, -2 to 2 and -1 to 1. The union also covers
        // the gap in x between 2 and 4.
        Assert.Equal(Bounds.FromMinMax(new Vector3(0, -2, -1), new Vector3(6, 2, 2)), ModuleLib.CombineBounds([a, b]));

        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        // The root has no renderer and the child sits at x = 10, so the expected box shows that
        // children are searched and that the result is in world space.
        child.Transform.Position = new Vector3(10, 0, 0);
        child.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube(2f);
        child.AddComponent<MeshRenderer>();
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 2, 2)), ModuleLib.CombineBounds(root));

        // Deactivating the root makes the child inactive in the hierarchy too, and the result
        // falls back to the default box, as for an empty list.
        root.SetActive(false);
        Assert.Equal(default, ModuleLib.CombineBounds(root));
    }

    [Fact]
    public void A_framed_texture_holds_the_source_in_the_middle_and_the_colour_around_it()
    {
        var source = new Texture2D(100, 50);
        for (int y = 0; y < 50; y++)
        {
            for (int x = 0; x < 100; x++)
            {
                // Each texel stores its own coordinates, so a shifted or mirrored copy would fail
                // the two corner checks below.
                source.SetPixel32(x, y, new Color32((byte)x, (byte)y, 7));
            }
        }

        Texture2D framed = ModuleLib.FillSquareTexture(source, Color.White, 10, 10);
        Assert.Equal((120, 70), (framed.Width, framed.Height));
        var white = new Color32(255, 255, 255);
        // With 10 added on both sides the source fills x 10 to 109 and y 10 to 59. The probes are
        // two outer corners and the frame texels that touch the four edges of the source.
        foreach ((int x, int y) in new[] { (0, 0), (9, 35), (110, 35), (119, 69), (50, 9), (50, 60) })
        {
            Assert.Equal(white, framed.GetPixel32(x, y));
        }

        Assert.Equal(new Color32(0, 0, 7), framed.GetPixel32(10, 10));
        Assert.Equal(new Color32(99, 49, 7), framed.GetPixel32(109, 59));
        Assert.Equal(source.GetPixels32(), ModuleLib.FillSquareTexture(source, Color.White, 0, 0).GetPixels32());
        Assert.Throws<ArgumentOutOfRangeException>(() => ModuleLib.FillSquareTexture(source, Color.White, -1, 0));
    }

    [Fact]
    public void Slicing_paints_outside_or_inside_and_an_empty_inside_paints_all_or_nothing()
    {
        Texture2D Plain() => new(4, 4);
        Texture2D outer = Plain();
        // The upper end of a range belongs to the inside: with 1 to 2, texel (2, 2) stays
        // unpainted.
        ModuleLib.SliceSquareTexture(outer, Color.Red, true, 1, 2, 1, 2);
        Assert.Equal(new Color32(255, 0, 0), outer.GetPixel32(0, 0));
        Assert.Equal(default, outer.GetPixel32(2, 2));

        Texture2D empty = Plain();
        // A range from 3 to 1 holds no texel, so the whole texture counts as outside.
        ModuleLib.SliceSquareTexture(empty, Color.Red, true, 3, 1, 0, 3);
        Assert.All(empty.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0), p));
        Texture2D untouched = Plain();
        ModuleLib.SliceSquareTexture(untouched, Color.Red, false, 3, 1, 0, 3);
        Assert.All(untouched.GetPixels32(), p => Assert.Equal(default, p));
    }

    [Fact]
    public void Face_aspect_vertex_aligning_and_shared_normals()
    {
        // Two equal corners give a triangle without area, whose cross product is zero; the check
        // answers true for it.
        Assert.True(ModuleLib.CheckFaceAspect(Vector3.UnitZ, Vector3.Zero, Vector3.Zero, Vector3.UnitX));
        // n works out to (0, 0, 1). A normal along this product of the edges gives false, the
        // opposite one true.
        var n = Vector3.Cross(Vector3.Zero - Vector3.UnitX, Vector3.UnitX - Vector3.UnitY);
        Assert.False(ModuleLib.CheckFaceAspect(n, Vector3.Zero, Vector3.UnitX, Vector3.UnitY));
        Assert.True(ModuleLib.CheckFaceAspect(-n, Vector3.Zero, Vector3.UnitX, Vector3.UnitY));

        // The centre counts the target as one more point over the vertex count: (3 + 2 + 4) / 2.
        Vector3[] verts = [new(2, 0, 0), new(4, 0, 0)];
        // Each vertex becomes (v - 4.5) × 2, so 2 gives -5 and 4 gives -1.
        ModuleLib.MeshVertAligning(verts, new Vector3(3, 0, 0), 2);
        Assert.Equal([new Vector3(-5, 0, 0), new Vector3(-1, 0, 0)], verts);

        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.Zero], Normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ] };
        // The first and third vertices share a position and both get the mean of their normals,
        // which is not scaled back to length 1.
        ModuleLib.MeanMeshNormal(mesh);
        Assert.Equal([new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector3(0.5f, 0, 0.5f)], mesh.Normals);

        ModuleLib.MeshVertAligning(mesh, new Vector3(0, 5, 0));
        Assert.Equal(new Vector3(0, 5, 0), mesh.Bounds.Center);
    }
}
