/*
 * Checks skinned meshes, whose vertices follow weighted bones and blend shapes. Most tests build
 * the small arm from Limb.Make, move a bone or set a shape weight, and read the posed vertices
 * from DrawnMesh, whose expected places can be worked out by hand. Others cover weight clean-up,
 * baking to a plain mesh, moving a part onto another skeleton, and saving and copying a figure
 * through the mesh format and templates.
 */
using System.Numerics;
using Platform.Bundles;
using Platform.Documents;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Bundles;

namespace Platform.Tests.Rendering;

public sealed class SkinnedMeshTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Created anew for each test, since the test framework builds a fresh instance of the class
    /// every time.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
    }

    /// <summary>
    /// Each row gives weights, the number of bones allowed and the result. With two bones, 0.5 and
    /// 0.3 are divided by their sum 0.8 to give 0.625 and 0.375. Bones come out strongest first,
    /// equal ones in their given order, and when no weight is usable, as with -1 and NaN, the first
    /// bone takes everything.
    /// </summary>
    public static TheoryData<BoneWeight, int, BoneWeight> WeightTable => new()
    {
        { new BoneWeight(0, 0.5f, 1, 0.3f, 2, 0.2f), 1, new BoneWeight(0, 1f) },
        { new BoneWeight(0, 0.5f, 1, 0.3f, 2, 0.2f), 2, new BoneWeight(0, 0.625f, 1, 0.375f) },
        { new BoneWeight(3, 0.1f, 1, 0.6f, 0, 0.2f, 2, 0.1f), 4, new BoneWeight(1, 0.6f, 0, 0.2f, 3, 0.1f, 2, 0.1f) },
        { new BoneWeight(5, 2f, 7, 2f), 4, new BoneWeight(5, 0.5f, 7, 0.5f) },
        { new BoneWeight(4, 0.25f, 6, 0.75f), 1, new BoneWeight(6, 1f) },
        { new BoneWeight(2, -1f, 3, float.NaN), 2, new BoneWeight(2, 1f) },
    };

    [Theory]
    [MemberData(nameof(WeightTable))]
    public void Weights_keep_the_strongest_bones_the_quality_allows_and_add_up_to_one(BoneWeight weights, int influences, BoneWeight expected)
    {
        BoneWeight normalized = weights.Normalized(influences);

        Assert.Equal(expected, normalized);
        Assert.Equal(1f, normalized.Weight0 + normalized.Weight1 + normalized.Weight2 + normalized.Weight3, 5);
    }

    [Theory]
    [InlineData(SkinQuality.Bone1, 1f, 0f)]
    [InlineData(SkinQuality.Bone2, 0.5f, 0.5f)]
    [InlineData(SkinQuality.Auto, 0.5f, 0.5f)]
    public void The_quality_decides_how_many_bones_move_a_shared_vertex(SkinQuality quality, float fromFirst, float fromSecond)
    {
        var limb = Limb.Make();
        limb.Renderer.Quality = quality;
        // Lifts the second bone by 1, so the height of a vertex shows directly what share of its
        // weight that bone has.
        limb.Elbow.LocalPosition += new Vector3(0f, 1f, 0f);

        limb.Renderer.UpdatePose();

        // The middle vertex (at the elbow) is weighted half to each bone; only the second bone moved.
        Vector3 middle = limb.Renderer.DrawnMesh!.Vertices[2];
        // With one bone allowed, the tie of 0.5 and 0.5 goes to the first bone and the vertex
        // stays at height 0; with two it rises to 0.5.
        Assert.Equal(new Vector3(1f, fromSecond * 1f, 0f), middle, new NearVector3());
        Assert.Equal(1f, fromFirst + fromSecond);
    }

    [Fact]
    public void Each_vertex_follows_its_bones_and_the_bounds_follow_the_pose()
    {
        var limb = Limb.Make();
        limb.Elbow.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // No UpdatePose call is needed: reading DrawnMesh brings the pose up to date with the
        // bones.
        Vector3[] posed = limb.Renderer.DrawnMesh!.Vertices;

        Assert.Equal(new Vector3(0.5f, 0f, 0f), posed[1], new NearVector3());
        // The tip rests at x = 2, which is 1 beyond the elbow, so it must land where the turned
        // elbow carries its own point (1, 0, 0).
        Assert.Equal(limb.Elbow.TransformPoint(new Vector3(1f, 0f, 0f)), posed[4], new NearVector3());
        Assert.Equal(limb.Elbow.TransformPoint(new Vector3(0.5f, 0f, 0f)), posed[3], new NearVector3());
        Assert.True(limb.Renderer.Bounds.Contains(limb.Elbow.TransformPoint(new Vector3(1f, 0f, 0f))));
        // The tip's resting place is empty once the arm is bent, so bounds still taken from the
        // unposed mesh would fail here.
        Assert.False(limb.Renderer.Bounds.Contains(new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void The_pose_is_kept_while_nothing_moves_and_follows_a_bone_moved_after_it_was_read()
    {
        var limb = Limb.Make();
        // The version stands in for the work done: it must stay the same when the pose is merely
        // read again and change once a bone has moved.
        int version = limb.Renderer.DrawnMesh!.Version;

        _ = limb.Renderer.Bounds;
        Assert.Equal(version, limb.Renderer.DrawnMesh!.Version);
        limb.Elbow.LocalPosition += Vector3.UnitY;

        Assert.Equal(new Vector3(2f, 1f, 0f), limb.Renderer.DrawnMesh!.Vertices[4], new NearVector3());
        Assert.NotEqual(version, limb.Renderer.DrawnMesh!.Version);
    }

    [Fact]
    public void A_large_mesh_skinned_in_pieces_moves_every_vertex()
    {
        var bone = new SceneObject("Bone");
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        // Lays 40,000 points out as a grid of 200 columns and 200 rows, so each vertex has its own
        // position and one that was skipped or written to the wrong place would be noticed.
        mesh.Vertices = [.. Enumerable.Range(0, 40_000).Select(i => new Vector3(i % 200, i / 200, 0f))];
        mesh.BoneWeights = [.. Enumerable.Repeat(new BoneWeight(0, 1f), 40_000)];
        mesh.Bindposes = [Matrix4x4.Identity];
        mesh.AddBlendShapeFrame("Out", 100f, [.. Enumerable.Repeat(new Vector3(0f, 0f, 1f), 40_000)], null, null);
        SkinnedMeshRenderer renderer = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [bone.Transform];
        // Half of a shape that moves by 1 in z gives 0.5. The weight is set after the mesh because
        // the index is checked against the mesh's shapes.
        renderer.SetBlendShapeWeight(0, 50f);

        bone.Transform.Position = new Vector3(5f, 0f, 0f);

        Vector3[] rest = mesh.Vertices;
        // Compares without a tolerance, which works because these whole and half numbers are exact
        // as floats.
        Assert.Equal(rest.Select(v => v + new Vector3(5f, 0f, 0.5f)), renderer.DrawnMesh!.Vertices);
    }

    [Fact]
    public void The_bake_equals_the_drawn_pose_vertex_for_vertex_and_is_a_plain_mesh()
    {
        var limb = Limb.Make();
        limb.Elbow.LocalEulerAngles = new Vector3(10f, 20f, 60f);
        // An uneven scale, a bent elbow, a shape weight and an offset renderer are combined so
        // that the bake has to repeat every step of the drawn pose.
        limb.Root.LocalScale = new Vector3(1f, 2f, 1f);
        limb.Renderer.SetBlendShapeWeight(0, 40f);
        limb.Renderer.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        Mesh drawn = limb.Renderer.DrawnMesh!;

        var baked = new Mesh();
        limb.Renderer.BakeMesh(baked);

        Assert.Equal(drawn.Vertices, baked.Vertices);
        Assert.Equal(drawn.Normals, baked.Normals);
        Assert.Equal(limb.Mesh.Triangles, baked.Triangles);
        Assert.Equal(limb.Mesh.Uv, baked.Uv);
        // The pose is already worked into the baked vertices; bone weights or shapes left on the
        // mesh could apply it a second time.
        Assert.Empty(baked.BoneWeights);
        Assert.Equal(0, baked.BlendShapeCount);
        Assert.Equal(drawn.Bounds, baked.Bounds);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(100f, 0f, 1f)]
    [InlineData(50f, 0f, 0.5f)]
    [InlineData(250f, 0f, 1f)]
    [InlineData(100f, 100f, 1f)]
    public void Blend_weights_run_from_the_base_at_0_to_the_full_shape_at_100(float lift, float push, float expectedLift)
    {
        var limb = Limb.Make();
        limb.Renderer.SetBlendShapeWeight(0, lift);
        limb.Renderer.SetBlendShapeWeight(1, push);

        Vector3[] posed = limb.Renderer.DrawnMesh!.Vertices;

        // Lift acts on y and Push on z, so the two can be checked apart. A lift of 250 is held at
        // 100, both in the pose and in the weight read back.
        Assert.Equal(new Vector3(2f, expectedLift, push / 100f * 0.5f), posed[4], new NearVector3());
        Assert.Equal(Math.Clamp(lift, 0f, 100f), limb.Renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_shape_of_two_frames_passes_through_the_first_on_its_way_to_the_second()
    {
        var limb = Limb.Make();
        Vector3[] half = [.. Enumerable.Repeat(new Vector3(0f, 0f, 2f), 5)];
        Vector3[] full = [.. Enumerable.Repeat(new Vector3(0f, 0f, 3f), 5)];
        // The shapes Lift and Push already hold 0 and 1, so Twist becomes shape 2; its second
        // frame joins the first because the name is the same.
        limb.Mesh.AddBlendShapeFrame("Twist", 50f, half, null, null);
        limb.Mesh.AddBlendShapeFrame("Twist", 100f, full, null, null);

        // A weight of 25 is halfway from the base to the first frame at 50, giving half of 2. A
        // weight of 75 is halfway between the frames, giving 2.5 between 2 and 3.
        limb.Renderer.SetBlendShapeWeight(2, 25f);
        float quarter = limb.Renderer.DrawnMesh!.Vertices[0].Z;
        limb.Renderer.SetBlendShapeWeight(2, 75f);
        limb.Renderer.UpdatePose();

        Assert.Equal(1f, quarter, 5);
        Assert.Equal(2.5f, limb.Renderer.DrawnMesh!.Vertices[0].Z, 5);
    }

    [Fact]
    public void A_part_rebound_to_the_bodys_bones_follows_them_after_its_own_skeleton_is_gone()
    {
        var body = Limb.Make("Body");
        var part = Limb.Make("Part");
        // Moves the part well away first, so any pull left from its old place would show in the
        // final comparison.
        part.Owner.Transform.Position = new Vector3(0f, 5f, 0f);

        // Each of the part's bones is replaced by the body's bone at the same path below the skeleton root.
        Transform partRoot = part.Root;
        // The root is handled apart because Path works only for bones below it. The order of the
        // bones must be kept, since the mesh weights refer to them by index.
        part.Renderer.Bones = [.. part.Renderer.Bones.Select(b => b == partRoot ? body.Root : body.Root.Find(Path(partRoot, b!))!)];
        part.Renderer.Transform.SetParent(body.Owner.Transform, worldPositionStays: false);
        // Takes the part's elbow with it, as a child of the root; from here on only the body's
        // bones can move the part.
        EngineObject.DestroyImmediate(partRoot.SceneObject);
        body.Elbow.LocalEulerAngles = new Vector3(0f, 0f, -45f);
        body.Root.LocalPosition = new Vector3(0f, 0f, 1f);

        Assert.Equal(body.Renderer.DrawnMesh!.Vertices, part.Renderer.DrawnMesh!.Vertices, new NearVector3());
    }

    [Fact]
    public void Skinned_data_round_trips_through_the_mesh_format_and_a_bad_bone_is_refused()
    {
        Mesh mesh = Limb.Make().Mesh;

        Mesh back = MeshFormat.Read(MeshFormat.Write(mesh));

        Assert.Equal(mesh.BoneWeights, back.BoneWeights);
        Assert.Equal(mesh.Bindposes, back.Bindposes);
        // Leaves one bind pose while vertices 2 to 4 are still weighted to bone 1, which no longer
        // has one.
        mesh.Bindposes = [mesh.Bindposes[0]];
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => MeshFormat.Read(MeshFormat.Write(mesh)));
        Assert.Contains("weighted to bone 1, and the mesh has 1 bind poses", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_copied_figure_is_skinned_by_the_copys_bones()
    {
        var limb = Limb.Make();
        limb.Renderer.SetBlendShapeWeight(1, 30f);
        // Only the mesh is given an asset name; it matches the entry added to the bundle below, so
        // the template can find it on loading.
        string json = DocumentWriter.WriteTemplate(limb.Owner, a => ReferenceEquals(a, limb.Mesh) ? "@limb.mesh" : null);
        var bundle = AssetBundle.Open(new BundleBuilder().AddMesh("limb.mesh", limb.Mesh).AddText("limb.prefab", json, AssetKind.Template).ToBytes());

        SceneObject copy = EngineObject.Instantiate(bundle.LoadAsset<SceneObject>("limb.prefab"));
        SkinnedMeshRenderer renderer = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        copy.Transform.Find("Root/Elbow")!.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // The bones must be the copy's own transforms, not those of the template or of the first
        // figure.
        Assert.Equal([copy.Transform.Find("Root"), copy.Transform.Find("Root/Elbow")], renderer.Bones);
        Assert.Equal(30f, renderer.GetBlendShapeWeight(1));
        // Only the copy's elbow was turned, so equal tips would mean that both figures hang on the
        // same bones.
        Assert.NotEqual(limb.Renderer.DrawnMesh!.Vertices[4], renderer.DrawnMesh!.Vertices[4]);
    }

    [Fact]
    public void Shape_weights_outside_the_mesh_are_refused()
    {
        var limb = Limb.Make();

        // The arm has two shapes, so 1 is the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => limb.Renderer.SetBlendShapeWeight(2, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => limb.Renderer.GetBlendShapeWeight(-1));
    }

    /// <summary>
    /// Builds the names from just below the root down to the bone, joined by slashes, in the form
    /// Find accepts. The bone must lie below the root; passing the root itself would climb past it
    /// and fail at the top of the hierarchy.
    /// </summary>
    private static string Path(Transform root, Transform bone) =>
        bone.Parent == root ? bone.SceneObject.Name : Path(root, bone.Parent!) + "/" + bone.SceneObject.Name;

    /// <summary>
    /// An arm along x: bones Root (at 0) and Elbow (at 1), five vertices at x = 0, 0.5, 1, 1.5, 2; the
    /// middle one half on each bone. Shapes: "Lift" raises every vertex by 1, "Push" moves them 0.5 in z.
    /// </summary>
    private sealed record Limb(SceneObject Owner, Transform Root, Transform Elbow, SkinnedMeshRenderer Renderer, Mesh Mesh)
    {
        /// <summary>
        /// Builds the whole figure at the origin with the skin beside the skeleton, not under it,
        /// so moving a bone does not also move the renderer.
        /// </summary>
        public static Limb Make(string name = "Figure")
        {
            var owner = new SceneObject(name);
            var root = new SceneObject("Root");
            root.Transform.SetParent(owner.Transform, worldPositionStays: false);
            var elbow = new SceneObject("Elbow");
            elbow.Transform.SetParent(root.Transform, worldPositionStays: false);
            elbow.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            var skin = new SceneObject("Skin");
            skin.Transform.SetParent(owner.Transform, worldPositionStays: false);

            var mesh = new Mesh { Name = "Limb" };
            mesh.Vertices = [new(0f, 0f, 0f), new(0.5f, 0f, 0f), new(1f, 0f, 0f), new(1.5f, 0f, 0f), new(2f, 0f, 0f)];
            mesh.Uv = [new(0f, 0f), new(0.25f, 0f), new(0.5f, 0f), new(0.75f, 0f), new(1f, 0f)];
            mesh.Normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 5)];
            mesh.Triangles = [0, 1, 2, 2, 3, 4];
            mesh.BoneWeights = [new(0, 1f), new(0, 1f), new(0, 0.5f, 1, 0.5f), new(1, 1f), new(1, 1f)];
            // A bind pose takes a resting vertex into the space of its bone. For the elbow at x =
            // 1 that subtracts 1, so the tip at 2 becomes 1.
            mesh.Bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1f, 0f, 0f)];
            mesh.AddBlendShapeFrame("Lift", 100f, [.. Enumerable.Repeat(Vector3.UnitY, 5)], null, null);
            mesh.AddBlendShapeFrame("Push", 100f, [.. Enumerable.Repeat(new Vector3(0f, 0f, 0.5f), 5)], null, null);

            SkinnedMeshRenderer renderer = skin.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.Bones = [root.Transform, elbow.Transform];
            renderer.RootBone = root.Transform;
            return new Limb(owner, root.Transform, elbow.Transform, renderer, mesh);
        }
    }
}
