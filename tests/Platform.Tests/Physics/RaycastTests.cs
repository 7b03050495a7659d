/*
 * Checks ray casts against colliders: which are hit, in what order, and with what point, normal,
 * distance and texture coordinate. The tests place colliders with Add or Box and cast through the
 * static Physics calls or a camera's PhysicsRaycaster. No frame is run between a change and the
 * next cast, so moved transforms, new vertices and switched flags must count at once. Mesh casts
 * use a hierarchy stored per mesh in PhysicsState; the tests compare its answers with a test of
 * every triangle and compare instances to tell a refit from a rebuild.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Physics;

public sealed class RaycastTests : EngineTest
{
    /// <summary>
    /// The ray runs along the Z axis from z = -10, so something at depth z on the axis is hit at
    /// distance z + 10.
    /// </summary>
    private static readonly Ray s_alongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// A box of size 2, a sphere of radius 1 and a cube of 2 all have their front at z = -1, hence
    /// 9. The capsule of height 3 and radius 0.5 has its cap centres at y = 1 and -1; a ray at 1.2
    /// passes 0.2 above the upper one and meets the cap sqrt(0.25 - 0.04), about 0.458, before the
    /// axis.
    /// </summary>
    public static TheoryData<string, float, float, Vector3> Shapes() => new()
    {
        // kind, ray height, distance, normal
        { "box", 0.5f, 9f, -Vector3.UnitZ },
        { "sphere", 0f, 9f, -Vector3.UnitZ },
        { "capsule side", 0f, 9.5f, -Vector3.UnitZ },
        { "capsule cap", 1.2f, 10f - MathF.Sqrt(0.25f - 0.04f), Vector3.Normalize(new Vector3(0, 0.2f, -MathF.Sqrt(0.21f))) },
        { "mesh", 0.5f, 9f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_collider_kind_reports_point_normal_and_distance(string kind, float height, float distance, Vector3 normal)
    {
        var o = new SceneObject(kind);
        // Both capsule rows fall to the last case; they differ only in the height of the ray.
        Collider collider = kind switch
        {
            "box" => Add<BoxCollider>(o, b => b.Size = new Vector3(2)),
            "sphere" => Add<SphereCollider>(o, s => s.Radius = 1f),
            "mesh" => Add<MeshCollider>(o, m => m.SharedMesh = PrimitiveMeshes.Cube(2f)),
            _ => Add<CapsuleCollider>(o, c => (c.Radius, c.Height) = (0.5f, 3f)),
        };
        var ray = new Ray(new Vector3(0, height, -10), Vector3.UnitZ);

        Assert.True(Platform.Physics.Physics.Raycast(ray, out RaycastHit hit));

        Assert.Same(collider, hit.Collider);
        Assert.Same(o.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 4);
        AssertNear(ray.GetPoint(distance), hit.Point);
        AssertNear(normal, hit.Normal);
        // Only a mesh has triangles to name, so the index is negative for the other kinds.
        Assert.Equal(kind == "mesh", hit.TriangleIndex >= 0);
        // A limit 0.01 short of the surface must turn the hit into a miss.
        Assert.False(Platform.Physics.Physics.Raycast(ray, out _, maxDistance: distance - 0.01f));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_solid_shape_does_not_hit_it()
    {
        // The three shapes surround the ray's origin. The ray leaves each of them, but the way out
        // does not count as a hit.
        var o = new SceneObject("Solids");
        Add<BoxCollider>(o, b => b.Size = new Vector3(4));
        Add<SphereCollider>(o, s => s.Radius = 1f);
        Add<CapsuleCollider>(o, _ => { });

        Assert.Empty(Platform.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX)));
    }

    [Fact]
    public void A_rotated_scaled_and_moved_mesh_collider_hits_in_its_placement_with_the_texture_coordinate()
    {
        // The quad faces -z; turned 90 degrees about y it faces -x, and it is stretched to 4 x 2.
        var o = new SceneObject("Quad");
        o.Transform.LocalPosition = new Vector3(3, 0, 0);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        o.Transform.LocalScale = new Vector3(4, 2, 1);
        Add<MeshCollider>(o, m => m.SharedMesh = PrimitiveMeshes.Quad());
        // The turn takes -Z to -X. The ray starts 10 units out on that side and looks straight
        // back, so the expected distance is 10 and the normal is this direction.
        Vector3 facing = o.Transform.TransformDirection(-Vector3.UnitZ);
        Vector3 target = o.Transform.TransformPoint(new Vector3(-0.375f, 0.25f, 0f));
        var ray = new Ray(target + facing * 10f, -facing);

        Assert.True(Platform.Physics.Physics.Raycast(ray, out RaycastHit hit));

        Vector3 local = o.Transform.InverseTransformPoint(hit.Point);
        AssertNear(new Vector3(-0.375f, 0.25f, 0f), local);
        AssertNear(facing, hit.Normal);
        Assert.Equal(10f, hit.Distance, 4);
        AssertNear(-Vector3.UnitX, facing);
        // The unit quad runs from -0.5 to 0.5 in its own space, so u is -0.375 + 0.5 = 0.125 and v
        // is 0.25 + 0.5 = 0.75. The stretch to 4 x 2 does not change them.
        Assert.Equal(0.125f, hit.TextureCoord.X, 4);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 4);
        Assert.Equal(1f, hit.BarycentricCoordinate.X + hit.BarycentricCoordinate.Y + hit.BarycentricCoordinate.Z, 5);

        // From behind, only when back faces count.
        var behind = new Ray(ray.GetPoint(2 * hit.Distance), -ray.Direction);
        // This ray starts 20 along the first one, 10 past the quad, and looks back at the same
        // point. It misses until back faces are switched on.
        Assert.False(Platform.Physics.Physics.Raycast(behind, out _));
        Platform.Physics.Physics.QueriesHitBackfaces = true;
        Assert.True(Platform.Physics.Physics.Raycast(behind, out RaycastHit back));
        Assert.True(Vector2.Distance(hit.TextureCoord, back.TextureCoord) < 1e-4f);
    }

    /// <summary>
    /// On a quad of side 2 the coordinate is (position + 1) / 2, so -0.9 gives 0.05 and 0.9 gives
    /// 0.95. The centre lies on the edge shared by both triangles, which is why either index is
    /// accepted below.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.5f, 0.75f, 0.25f)]
    [InlineData(-0.9f, 0.9f, 0.05f, 0.95f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    public void The_texture_coordinate_at_a_hit_on_a_textured_quad_is_interpolated(float x, float y, float u, float v)
    {
        var o = new SceneObject("Quad");
        o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad(2f, 2f);
        // The collider is given no mesh of its own, so it is cast against the one in the filter on
        // the same object.
        o.AddComponent<MeshCollider>();

        Assert.True(Platform.Physics.Physics.Raycast(new Ray(new Vector3(x, y, -5), Vector3.UnitZ), out RaycastHit hit));

        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
        Assert.InRange(hit.TriangleIndex, 0, 1);
    }

    [Fact]
    public void Layer_masks_triggers_and_enabled_flags_choose_what_is_hit_and_all_hits_come_nearest_first()
    {
        // The boxes are made out of depth order, so the order of the hits has to come from sorting
        // by distance and not from creation.
        BoxCollider far = Box("Far", 10f, layer: 0);
        BoxCollider middle = Box("Middle", 5f, layer: 8);
        BoxCollider near = Box("Near", 0f, layer: 0);
        BoxCollider ignored = Box("Ignored", 2f, layer: 2);

        // Without a mask given, layer 2 is left out though its box stands in the ray's path;
        // asking for all layers brings it in between Near and Middle.
        Assert.Equal([near, middle, far], Platform.Physics.Physics.RaycastAll(s_alongZ).Select(h => h.Collider));
        Assert.Equal([near, ignored, middle, far], Platform.Physics.Physics.RaycastAll(s_alongZ, layerMask: Platform.Physics.Physics.AllLayers).Select(h => h.Collider));
        Assert.Equal([near, far], Platform.Physics.Physics.RaycastAll(s_alongZ, layerMask: ~(1 << 8) & ~(1 << 2)).Select(h => h.Collider));
        Assert.True(Platform.Physics.Physics.Raycast(s_alongZ, out RaycastHit only8, layerMask: 1 << 8));
        Assert.Same(middle, only8.Collider);
        // The centre of Middle is 15 away, so its front face is within the limit, while Far begins
        // well beyond it.
        Assert.Equal([near, middle], Platform.Physics.Physics.RaycastAll(s_alongZ, maxDistance: 15f).Select(h => h.Collider));

        near.IsTrigger = true;
        // UseGlobal follows the QueriesHitTriggers switch, which is on until it is turned off
        // below. Ignore and Collide override the switch in either state.
        Assert.Same(near, First(QueryTriggerInteraction.UseGlobal));
        Assert.Same(middle, First(QueryTriggerInteraction.Ignore));
        Platform.Physics.Physics.QueriesHitTriggers = false;
        Assert.Same(middle, First(QueryTriggerInteraction.UseGlobal));
        Assert.Same(near, First(QueryTriggerInteraction.Collide));

        // A disabled collider and an inactive object both drop out. What is left is the trigger,
        // so Collide is needed to see it while the switch is off.
        middle.Enabled = false;
        far.SceneObject.SetActive(false);
        Assert.Equal([near], Platform.Physics.Physics.RaycastAll(s_alongZ, triggers: QueryTriggerInteraction.Collide).Select(h => h.Collider));
        // The immediate form destroys the object inside the call, so the cast right after it must
        // already find nothing.
        EngineObject.DestroyImmediate(near.SceneObject);
        Assert.Empty(Platform.Physics.Physics.RaycastAll(s_alongZ, triggers: QueryTriggerInteraction.Collide));

        static Collider? First(QueryTriggerInteraction triggers) =>
            Platform.Physics.Physics.Raycast(s_alongZ, out RaycastHit hit, triggers: triggers) ? hit.Collider : null;
    }

    [Fact]
    public void A_changed_mesh_is_cast_against_in_its_new_shape()
    {
        Mesh mesh = PrimitiveMeshes.Quad(2f, 2f);
        var o = new SceneObject("Quad");
        Add<MeshCollider>(o, m => m.SharedMesh = mesh);
        Assert.True(Platform.Physics.Physics.Raycast(s_alongZ, out RaycastHit before));
        Assert.Equal(10f, before.Distance, 4);

        // The collider is not touched. The cast has to notice by itself that its mesh has changed,
        // and the quad moved by 3 is now hit at 13.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v + new Vector3(0, 0, 3))];

        Assert.True(Platform.Physics.Physics.Raycast(s_alongZ, out RaycastHit after));
        Assert.Equal(13f, after.Distance, 4);

        // Bounds set by hand do not hide the triangles.
        mesh.Bounds = new Bounds(new Vector3(50, 50, 50), Vector3.One);
        Assert.True(Platform.Physics.Physics.Raycast(s_alongZ, out _));
        // With one of the two triangles gone, the corner around (0.5, -0.5) is no longer covered.
        mesh.Triangles = [0, 1, 2];
        Assert.False(Platform.Physics.Physics.Raycast(new Ray(new Vector3(0.5f, -0.5f, -10), Vector3.UnitZ), out _));
    }

    [Theory]
    [InlineData(3000, 400)]
    [InlineData(140_000, 40)]
    public void The_hierarchy_finds_the_same_nearest_triangle_as_a_test_of_every_triangle_also_after_the_positions_move(int triangles, int rays)
    {
        var random = new Random(7);
        Mesh mesh = Soup(random, triangles);
        var o = new SceneObject("Soup");
        Add<MeshCollider>(o, m => m.SharedMesh = mesh);
        // Random triangles face either way, so back faces have to count.
        Platform.Physics.Physics.QueriesHitBackfaces = true;
        // At least a quarter of the rays must hit; otherwise the two methods could agree just by
        // missing together.
        Assert.InRange(CompareWithEveryTriangle(mesh, random, rays), rays / 4, rays);
        Assert.True(PhysicsState.Current.Hierarchies.TryGetValue(mesh, out MeshBvh? built));

        // Moved positions, same triangles: the boxes are refitted, and the casts still agree.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * 1.3f + RandomVector(random) * 2f)];
        Assert.InRange(CompareWithEveryTriangle(mesh, random, rays), rays / 4, rays);
        Assert.True(PhysicsState.Current.Hierarchies.TryGetValue(mesh, out MeshBvh? refitted));
        // The same instance means the hierarchy was refitted in place and not replaced.
        Assert.Same(built, refitted);
    }

    [Fact]
    public void A_hierarchy_refitted_many_times_is_built_again_only_once_its_boxes_have_grown_costly()
    {
        var random = new Random(5);
        Mesh mesh = Soup(random, 2000);
        // Later shapes are computed from these first positions, so the scales below do not build
        // up on one another.
        Vector3[] start = mesh.Vertices;
        Add<MeshCollider>(new SceneObject("Soup"), m => m.SharedMesh = mesh);
        // The result of the cast does not matter here. Casting brings the stored hierarchy up to
        // date with the mesh, and only then is it worth looking up.
        MeshBvh Cast()
        {
            _ = Platform.Physics.Physics.Raycast(s_alongZ, out _);
            Assert.True(PhysicsState.Current.Hierarchies.TryGetValue(mesh, out MeshBvh? bvh));
            return bvh;
        }

        // Breathing in and out keeps the boxes' proportions: refitted every time.
        MeshBvh built = Cast();
        for (int i = 1; i <= 100; i++)
        {
            // The scale stays between 0.7 and 1.3.
            float scale = 1f + (0.3f * MathF.Sin(i));
            mesh.Vertices = [.. start.Select(v => v * scale)];
            Assert.Same(built, Cast());
        }

        // Triangles thrown about make the old boxes overlap: past the refit limit the hierarchy is built again.
        int refits = 0;
        // The condition casts after each scattering and ends the loop once another instance is
        // stored. The cap of 100 stops it if that does not happen.
        while (ReferenceEquals(built, Cast()) && refits < 100)
        {
            mesh.Vertices = [.. start.Select(v => RandomVector(random) * 10f)];
            refits++;
        }

        // A count of 100 would mean that no rebuild was seen in time.
        Assert.InRange(refits, 1, 99);
    }

    [Fact]
    public void Degenerate_triangles_and_a_zero_scale_are_never_hit()
    {
        // The three corners lie on one line through the origin, right in the ray's path, so only
        // the missing area keeps the triangle from being hit. The box scaled to zero sits at the
        // same place.
        var mesh = new Mesh { Vertices = [new(-1, -1, 0), new(0, 0, 0), new(1, 1, 0)], Triangles = [0, 1, 2] };
        Add<MeshCollider>(new SceneObject("Line"), m => m.SharedMesh = mesh);
        var flat = new SceneObject("Flat");
        flat.Transform.LocalScale = Vector3.Zero;
        Add<BoxCollider>(flat, _ => { });

        Assert.Empty(Platform.Physics.Physics.RaycastAll(s_alongZ));

        // Moved along its line it stays degenerate, and the hierarchy is refitted rather than built again.
        Assert.True(PhysicsState.Current.Hierarchies.TryGetValue(mesh, out MeshBvh? built));
        mesh.Vertices = [new(-2, -2, 0), new(0, 0, 0), new(2, 2, 0)];
        Assert.Empty(Platform.Physics.Physics.RaycastAll(s_alongZ));
        Assert.True(PhysicsState.Current.Hierarchies.TryGetValue(mesh, out MeshBvh? refitted));
        Assert.Same(built, refitted);

        // A corner moved off the line gives the triangle an area: now it is hit.
        mesh.Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0)];
        Assert.True(Platform.Physics.Physics.Raycast(new Ray(new Vector3(-0.5f, 0.5f, -10), Vector3.UnitZ), out RaycastHit hit));
        Assert.Equal(0, hit.TriangleIndex);
    }

    [Fact]
    public void The_physics_caster_returns_the_hits_under_a_screen_point_nearest_first_within_its_masks()
    {
        Screen.SetSize(200, 100);
        var eye = new SceneObject("Eye");
        Camera camera = eye.AddComponent<Camera>();
        PhysicsRaycaster caster = eye.AddComponent<PhysicsRaycaster>();
        BoxCollider far = Box("Far", 20f, layer: 0);
        BoxCollider near = Box("Near", 5f, layer: 9);
        BoxCollider beyond = Box("Beyond", 2000f, layer: 0);
        // The middle of the 200 x 100 screen looks straight along Z, where the three boxes stand
        // in line. The one at 2000 must not show up among the hits.
        var centre = new Vector2(100, 50);

        Assert.Equal([caster], PhysicsRaycaster.AllEnabled);
        Assert.Equal([near, far], caster.Raycast(centre).Select(h => h.Collider));
        // This point is on the screen but looks past the boxes; the next one, at x = 250, is off
        // the screen altogether.
        Assert.Empty(caster.Raycast(new Vector2(10, 10)));
        Assert.Empty(caster.Raycast(new Vector2(250, 50)));

        caster.EventMask = ~(1 << 9);
        Assert.Equal([far], caster.Raycast(centre).Select(h => h.Collider));
        caster.EventMask = -1;
        // The event mask now lets all layers through, so it is the camera's culling mask that
        // removes Far. A layer has to be in both masks.
        camera.CullingMask = 1 << 9;
        Assert.Equal([near], caster.Raycast(centre).Select(h => h.Collider));

        caster.Enabled = false;
        Assert.Empty(caster.Raycast(centre));
        Assert.Empty(PhysicsRaycaster.AllEnabled);
        Assert.NotNull(beyond);
    }

    /// <summary>Casts random rays through the mesh and checks each against a test of every triangle; returns the hits.</summary>
    private static int CompareWithEveryTriangle(Mesh mesh, Random random, int rays)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        int hits = 0;
        for (int i = 0; i < rays; i++)
        {
            // Origins lie up to 30 out on each axis and targets up to 8, inside the cloud of
            // triangles, so that a good share of the rays hit.
            Vector3 origin = RandomVector(random) * 30f;
            Vector3 target = RandomVector(random) * 8f;
            var ray = new Ray(origin, target - origin);
            float best = float.PositiveInfinity;
            int bestTriangle = -1;
            for (int k = 0; k < t.Length / 3; k++)
            {
                Vector3 a = v[t[3 * k]];
                // The corners go in as one point and the two edges leaving it. Among the triangles
                // hit, the smallest distance is kept.
                if (RayTriangle.Intersect(ray.Origin, ray.Direction, a, v[t[3 * k + 1]] - a, v[t[3 * k + 2]] - a, true, out float d, out _, out _) && d < best)
                {
                    (best, bestTriangle) = (d, k);
                }
            }

            bool found = Platform.Physics.Physics.Raycast(ray, out RaycastHit hit);
            Assert.Equal(bestTriangle >= 0, found);
            if (found)
            {
                hits++;
                // Only distances are compared, so two triangles hit at the same distance cannot
                // fail the test over which one was chosen.
                Assert.Equal(best, hit.Distance, 3);
            }
        }

        return hits;
    }

    /// <summary>
    /// The box stands on the Z axis, in the path of s_alongZ, with the collider's default size.
    /// </summary>
    private static BoxCollider Box(string name, float z, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The collider is already on the object when set runs, so its values arrive as changes to a
    /// live component.
    /// </summary>
    private static T Add<T>(SceneObject o, Action<T> set) where T : Collider
    {
        T c = o.AddComponent<T>();
        set(c);
        return c;
    }

    /// <summary>
    /// Triangles share no corners: triangle 2 owns vertices 6, 7 and 8. Centres lie within 10 of
    /// the origin on each axis and corners within 1 of their centre.
    /// </summary>
    private static Mesh Soup(Random random, int triangles)
    {
        var vertices = new Vector3[triangles * 3];
        int[] indices = new int[triangles * 3];
        for (int i = 0; i < triangles; i++)
        {
            Vector3 centre = RandomVector(random) * 10f;
            for (int k = 0; k < 3; k++)
            {
                vertices[3 * i + k] = centre + RandomVector(random);
                indices[3 * i + k] = 3 * i + k;
            }
        }

        // The large case has 140,000 x 3 = 420,000 vertices, more than 16-bit indices can address,
        // so the format is set before the data goes in.
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = vertices;
        mesh.Triangles = indices;
        return mesh;
    }

    /// <summary>
    /// Each part lies from -1 up to but not including 1. A call draws three numbers, so with a
    /// fixed seed an added or removed call changes all vectors after it.
    /// </summary>
    private static Vector3 RandomVector(Random random) =>
        new(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
