/*
 * Checks the static helpers that turn separate figure parts into one figure and then into one
 * mesh: finding bones by path, rebinding parts onto a shared skeleton, merging renderers with an
 * atlas, and placing the result for print. The tests build small figures, cubes or a triangle in
 * code, call one helper and compare positions, counts and hierarchy with values worked out by hand
 * or taken from the engine. Cube, Sample and Tip supply the input and read back pixels and posed
 * vertices. Where a helper destroys its input, what is needed from it is read before the call.
 */
using System.Numerics;
using Ky.App.Knead;
using Ky.App.Tests.Shell;
using Ky.Content.Figures;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Knead;

public sealed class KneadUtilityTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Made anew for each test, since xUnit creates an instance per test, and disposed with it.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    // Into the rectangle x 0.5..1, y 0.25..0.75: the fraction of each coordinate, a whole or negative value at the edge.
    [Theory]
    [InlineData(1.25f, 0.5f, 0.625f, 0.5f)]
    [InlineData(1.0f, 1.0f, 0.5f, 0.25f)]
    [InlineData(-0.25f, -3f, 0.5f, 0.25f)]
    [InlineData(0.5f, 2.75f, 0.75f, 0.625f)]
    [InlineData(0f, 0.999f, 0.5f, 0.7495f)]
    public void A_texture_coordinate_lands_in_its_atlas_rectangle_by_its_fraction(float u, float v, float x, float y)
    {
        // For the first row, u 1.25 has the fraction 0.25, so x is 0.5 + 0.25 × 0.5 = 0.625, and v
        // 0.5 gives 0.25 + 0.5 × 0.5 = 0.5. A u of exactly 1 goes to the rectangle's left edge,
        // not its right.
        Vector2 mapped = KneadUtility.RemapUv(new Vector2(u, v), new Rect(0.5f, 0.25f, 0.5f, 0.5f));

        Assert.Equal(x, mapped.X, 5);
        Assert.Equal(y, mapped.Y, 5);
    }

    [Fact]
    public void A_bone_path_reads_child_indices_from_the_root_down_and_a_too_deep_bone_is_warned_about()
    {
        Transform skeleton = KneadFigures.Body().GetChild(0);

        // One child index per step below the root: Spine 0, Chest 0, Neck 0. ArmR is the chest's
        // third child, hence the final 2. The root's path to itself is empty, and a transform
        // without a parent has index -1.
        Assert.Equal([0, 0, 0], KneadUtility.GetBoneHierarch(skeleton, skeleton.Find("Spine/Chest/Neck")!));
        Assert.Equal([0, 0, 2], KneadUtility.GetBoneHierarch(skeleton, skeleton.Find("Spine/Chest/ArmR")!));
        Assert.Empty(KneadUtility.GetBoneHierarch(skeleton, skeleton));
        Assert.Equal(-1, KneadUtility.GetTransLocalHierarch(new SceneObject("Alone").Transform));

        // A chain 25 deep: the path keeps the 21 lowest steps.
        Transform top = new SceneObject("Top").Transform;
        Transform at = top;
        for (int i = 0; i < 25; i++)
        {
            Transform bone = new SceneObject("Bone" + i).Transform;
            // False keeps the local values; each link has a single child, so each index in the
            // path is 0.
            bone.SetParent(at, false);
            at = bone;
        }

        // Must exist before the call, as it keeps the messages logged while it lives.
        using var log = new KeptLog();
        List<int> path = KneadUtility.GetBoneHierarch(top, at);
        // The path is cut to MaxBoneDepth entries instead of the full 25, and the caller still
        // gets a list along with the warning.
        Assert.Equal(Enumerable.Repeat(0, KneadUtility.MaxBoneDepth), path);
        Assert.Contains(log.Of(LogKind.Warning), t => t.Contains("Fail to find bone hierarch", StringComparison.Ordinal));
    }

    [Fact]
    public void A_part_rebound_onto_an_identical_skeleton_follows_the_bodys_bones_and_loses_its_own()
    {
        Transform body = KneadFigures.Body(), hat = KneadFigures.Part("Hat"), scarf = KneadFigures.Part("Scarf");
        SkinnedMeshRenderer hatSkin = KneadFigures.Skin(hat);
        // Switched off first, so that the check below proves the rebinding switches it on.
        hatSkin.Enabled = false;
        Transform hatSkeleton = hat.GetChild(0);
        // Taken before the rebinding, while the hat still hangs on its own unposed skeleton.
        Vector3 restTip = Tip(hatSkin);

        // The first entry gives the skeleton and becomes the figure's root; the others lend just
        // their renderers.
        Transform? root = KneadUtility.RebindBone([body, hat, scarf], SkinQuality.Bone2);

        Assert.Same(body, root);
        Assert.True(hat.IsDestroyed && hatSkeleton.IsDestroyed && scarf.IsDestroyed);
        // The renderer objects move under the body before their old roots are destroyed, so
        // hatSkin stays usable while hat does not.
        Assert.Equal(["Root", "Body", "Hat", "Scarf"], Enumerable.Range(0, body.ChildCount).Select(i => body.GetChild(i).SceneObject.Name));
        Assert.All(hatSkin.Bones, b => Assert.True(b!.IsChildOf(body.GetChild(0))));
        // The order matters as well as the set: vertex weights refer to bones by index.
        Assert.Equal(KneadFigures.Skin(body).Bones, hatSkin.Bones);
        Assert.True(hatSkin.Enabled && hatSkin.UpdateWhenOffscreen);
        Assert.Equal((SkinQuality.Bone2, Vector3.Zero), (hatSkin.Quality, hatSkin.Transform.LocalPosition));

        Transform neck = body.Find("Root/Spine/Chest/Neck")!;
        neck.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        // Subtracting the neck's rest position turns the tip into an offset from the neck, and
        // TransformPoint carries that offset through the 40 degree turn. The hat's tip lands there
        // only if it follows the body's neck and no longer its own.
        Vector3 expected = neck.TransformPoint(restTip - TestFigure.Skeleton[3].At);
        Assert.True(Vector3.Distance(expected, Tip(hatSkin)) < 1e-3f);
    }

    [Fact]
    public void Rebinding_nothing_warns_and_gives_no_figure()
    {
        using var log = new KeptLog();

        Assert.Null(KneadUtility.RebindBone([], SkinQuality.Auto));
        Assert.Contains(log.Of(LogKind.Warning), t => t.Contains("None of skinned rebind", StringComparison.Ordinal));
    }

    [Fact]
    public void Merged_renderers_sit_in_world_space_with_coordinates_in_their_atlas_rectangles()
    {
        var root = new SceneObject("Figure");
        SceneObject red = Cube(root, "Red", new Vector3(5f, 0f, 0f), KneadFigures.Plain(64, 64, new Color32(255, 0, 0)));
        Cube(root, "Blue", new Vector3(0f, 3f, 0f), KneadFigures.Plain(32, 64, new Color32(0, 0, 255)));
        // Inactive, so it must be left out: it would raise the count to 72 vertices and pull the
        // bounds down to y -9.5.
        Cube(root, "Hidden", new Vector3(0f, -9f, 0f), KneadFigures.Plain(8, 8, new Color32(0, 255, 0))).SetActive(false);
        // Twice as wide around x 5, the red cube spans x 4 to 6, which gives the 6 in the expected
        // bounds. Blue, centred on y 3, gives the 3.5.
        red.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The starting size does not last: the merge resizes the textures to fit the packed
        // pictures.
        Texture2D atlas = new(1024, 1024), gloss = new(1024, 1024), normal = new(1024, 1024);

        KneadUtility.KneadMeshBatch([root], false, true, true, out Mesh mesh, atlas, gloss, normal);

        // Two cubes of 24 vertices and 36 indices each, in one submesh.
        Assert.Equal((48, 1, IndexFormat.UInt32), (mesh.VertexCount, mesh.SubMeshCount, mesh.IndexFormat));
        Assert.Equal(72, mesh.Triangles.Length);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(6f, 3.5f, 0.5f)), mesh.Bounds);
        Assert.Equal(48, mesh.Normals.Length);

        // Each cube's coordinates fall where its own picture lies in the atlas.
        Vector2[] uv = mesh.Uv;
        // Vertices follow the order of the children, so the first 24 are red's and the rest
        // blue's.
        Assert.All(uv[..24], p => Assert.Equal(new Color32(255, 0, 0), Sample(atlas, p)));
        Assert.All(uv[24..], p => Assert.Equal(new Color32(0, 0, 255), Sample(atlas, p)));
        // Pictures 64 and 32 wide take 96 pixels side by side, which fits a width of 128, the next
        // power of two.
        Assert.Equal((128, 64), (atlas.Width, atlas.Height));

        // Without gloss or normal maps of their own the renderers bring plain pictures of the same layout.
        Assert.Equal((128, 64), (gloss.Width, gloss.Height));
        // This colour encodes a normal pointing straight out of the surface, so a renderer without
        // a normal map stays flat.
        Assert.Equal(new Color32(128, 128, 255), Sample(normal, uv[0]));
    }

    [Fact]
    public void Merging_only_vertices_keeps_positions_and_triangles_and_without_children_takes_the_first_renderer()
    {
        var root = new SceneObject("Figure");
        Cube(root, "A", Vector3.Zero, KneadFigures.Plain(4, 4, new Color32(9, 9, 9)));
        Cube(root, "B", new Vector3(3f, 0f, 0f), KneadFigures.Plain(4, 4, new Color32(9, 9, 9)));

        // The first flag keeps positions and triangles alone, so normals and coordinates come out
        // empty. Without atlas textures the merge still works.
        KneadUtility.KneadMeshBatch([root], true, true, true, out Mesh bare, null, null, null);
        // With the second flag off just one renderer is taken, the first found below the root: 24
        // vertices instead of 48.
        KneadUtility.KneadMeshBatch([root], false, false, true, out Mesh first, null, null, null);

        Assert.Equal((48, 72), (bare.VertexCount, bare.Triangles.Length));
        Assert.Empty(bare.Normals);
        Assert.Empty(bare.Uv);
        Assert.Equal(24, first.VertexCount);
        Assert.Equal((24, 24), (first.Normals.Length, first.Uv.Length));
    }

    [Fact]
    public void A_merged_skin_is_taken_in_its_pose()
    {
        Transform body = KneadFigures.Body();
        body.Position = new Vector3(0f, 0f, 10f);
        Transform chest = body.Find("Root/Spine/Chest")!;
        // The moved body and the turned chest make the rest pose and the present pose differ, so a
        // merge of the unposed mesh would miss the bounds below.
        chest.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        SkinnedMeshRenderer skin = KneadFigures.Skin(body);

        KneadUtility.KneadMeshBatch([body.SceneObject], false, true, true, out Mesh mesh, null, null, null);

        Assert.Equal(skin.SharedMesh!.VertexCount, mesh.VertexCount);
        Bounds expected = skin.Bounds;
        Assert.Equal(expected.Center, mesh.Bounds.Center, new NearVector3());
        Assert.Equal(expected.Size, mesh.Bounds.Size, new NearVector3());
    }

    [Fact]
    public void Print_placement_scales_first_then_turns_and_stands_the_mesh_on_the_ground_centred()
    {
        var mesh = new Mesh();
        mesh.Vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)];
        mesh.Triangles = [0, 2, 1];

        // The mesh is changed in place and returned, so the caller's own reference sees the new
        // vertices.
        Assert.Same(mesh, KneadUtility.ResetModelVertices(mesh, new Vector3(0f, 90f, 0f), 2f));

        Bounds b = mesh.Bounds;
        // Scaled by 2, the side along x is 2 long; the quarter turn lays it along z, and centring
        // puts it at -1 to 1. The height runs from 0 to 2, as y is set on the ground and not
        // centred.
        Assert.Equal(new Vector3(0f, 0f, -1f), b.Min, new NearVector3());
        Assert.Equal(new Vector3(0f, 2f, 1f), b.Max, new NearVector3());
        Assert.Equal(3, mesh.Normals.Length);
        // No mesh gives null back instead of an exception.
        Assert.Null(KneadUtility.ResetModelVertices(null, Vector3.Zero, 1f));
    }

    private static SceneObject Cube(SceneObject parent, string name, Vector3 at, Texture2D texture)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube(1f);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { MainTexture = texture };
        return go;
    }

    /// <summary>
    /// Takes the nearest pixel without blending. The cap handles a coordinate of exactly 1: on a
    /// width of 128 it would give column 128, and 127 is the last.
    /// </summary>
    private static Color32 Sample(Texture2D texture, Vector2 uv) =>
        texture.GetPixel32(Math.Min((int)(uv.X * texture.Width), texture.Width - 1), Math.Min((int)(uv.Y * texture.Height), texture.Height - 1));

    // The world position of the vertex highest at rest, as posed now.
    private static Vector3 Tip(SkinnedMeshRenderer skin)
    {
        Vector3[] rest = skin.SharedMesh!.Vertices;
        // The top vertex is chosen in the rest mesh and its index reused in the baked one, since
        // baking keeps the vertex order. Choosing it after posing could pick a different vertex.
        int top = Array.IndexOf(rest, rest.MaxBy(v => v.Y));
        var posed = new Mesh();
        skin.BakeMesh(posed);
        Vector3 tip = skin.Transform.TransformPoint(posed.Vertices[top]);
        // The baked mesh is only a helper and is destroyed here, after its vertex has been read.
        EngineObject.DestroyImmediate(posed);
        return tip;
    }

    private sealed class NearVector3 : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Constant, because vectors within the tolerance count as equal and must then share a hash
        /// code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
