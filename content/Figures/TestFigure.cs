using System.Numerics;
using Ky.App.Knead;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Content.Figures;

/// <summary>
/// The test figure: a body of six bones (Root, Spine, Chest, Neck and two arms) with the blend shapes
/// "Belly" and "Broad", and a hat made as a separate part with its own copy of the skeleton. Both
/// follow the parts' layout: the skeleton root as child 0, the skinned mesh object as child 1.
/// </summary>
public static class TestFigure
{
    public const int BellyShape = 0;
    public const int BroadShape = 1;

    /// <summary>The bones' names and rest positions (in the figure's space), each bone's parent before it.</summary>
    public static readonly (string Name, int Parent, Vector3 At)[] Skeleton =
    [
        ("Root", -1, Vector3.Zero),
        ("Spine", 0, new Vector3(0f, 0.8f, 0f)),
        ("Chest", 1, new Vector3(0f, 1.5f, 0f)),
        ("Neck", 2, new Vector3(0f, 2.1f, 0f)),
        ("ArmL", 2, new Vector3(-0.4f, 1.75f, 0f)),
        ("ArmR", 2, new Vector3(0.4f, 1.75f, 0f)),
    ];

    private const int Root = 0, Spine = 1, Chest = 2, Neck = 3, ArmL = 4, ArmR = 5;

    public static Mesh BodyMesh()
    {
        var build = new FigureMeshes();
        build.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 2.25f, 0f), 24, t => 0.32f - 0.1f * t, p => AlongSpine(p.Y));
        build.Ball(new Vector3(0f, 2.5f, 0f), 0.3f, _ => new BoneWeight(Neck, 1f));
        build.Tube(new Vector3(-0.3f, 1.75f, 0f), new Vector3(-1.3f, 1.75f, 0f), 10, t => 0.11f - 0.03f * t, p => Arm(p, ArmL));
        build.Tube(new Vector3(0.3f, 1.75f, 0f), new Vector3(1.3f, 1.75f, 0f), 10, t => 0.11f - 0.03f * t, p => Arm(p, ArmR));
        var mesh = build.ToMesh("Figure Body", [.. Skeleton.Select(b => b.At)]);

        // The belly swells out below the chest; the broad shape widens the shoulders and arms.
        mesh.AddBlendShapeFrame("Belly", 100f, build.Shape((p, n) =>
            MathF.Abs(p.X) < 0.4f && p.Y is > 0.4f and < 1.5f ? n with { Y = 0f } * (0.22f * MathF.Sin((p.Y - 0.4f) / 1.1f * MathF.PI)) : Vector3.Zero), null, null);
        mesh.AddBlendShapeFrame("Broad", 100f, build.Shape((p, _) =>
            p.Y is > 1.35f and < 2.2f ? new Vector3(p.X * 0.35f, 0f, 0f) : Vector3.Zero), null, null);
        return mesh;
    }

    public static Mesh HatMesh()
    {
        var build = new FigureMeshes();
        build.Tube(new Vector3(0f, 2.72f, 0f), new Vector3(0f, 3.35f, 0f), 8, t => 0.3f * (1f - t) + 0.01f, _ => new BoneWeight(Neck, 1f));
        return build.ToMesh("Figure Hat", [.. Skeleton.Select(b => b.At)]);
    }

    /// <summary>
    /// A part object: the skeleton as child 0, the skinned mesh object (named <paramref name="name"/>) as
    /// child 1; in no scene for a template, else in the scene being built.
    /// </summary>
    public static SceneObject Part(string name, Mesh mesh, Material material, bool template)
    {
        SceneObject root = template ? new SceneObject(name + "Part", scene: null) : new SceneObject(name + "Part");
        var bones = new Transform[Skeleton.Length];
        for (int i = 0; i < Skeleton.Length; i++)
        {
            (string boneName, int parent, Vector3 rest) = Skeleton[i];
            var bone = new SceneObject(boneName, scene: null);
            bone.Transform.SetParent(parent < 0 ? root.Transform : bones[parent], worldPositionStays: false);
            bone.Transform.LocalPosition = parent < 0 ? rest : rest - Skeleton[parent].At;
            bones[i] = bone.Transform;
        }

        var skin = new SceneObject(name, scene: null);
        skin.Transform.SetParent(root.Transform, worldPositionStays: false);
        SkinnedMeshRenderer renderer = skin.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = bones;
        renderer.RootBone = bones[Root];
        renderer.SharedMaterial = material;
        return root;
    }

    /// <summary>
    /// Moves a part's mesh onto the body's skeleton as the knead mode does: each bone becomes the body's bone
    /// at the same path of child indices, the mesh object goes under the body, and the part's own skeleton is destroyed.
    /// </summary>
    public static void Rebind(SceneObject body, SceneObject part) =>
        KneadUtility.RebindBone([body.Transform, part.Transform], SkinQuality.Auto);

    // Up the body the weight passes from bone to bone between their rest heights.
    private static BoneWeight AlongSpine(float y)
    {
        int[] chain = [Root, Spine, Chest, Neck];
        for (int i = 0; i + 1 < chain.Length; i++)
        {
            float low = Skeleton[chain[i]].At.Y, high = Skeleton[chain[i + 1]].At.Y;
            if (y <= high)
            {
                float t = Math.Clamp((y - low) / (high - low), 0f, 1f);
                return new BoneWeight(chain[i], 1f - t, chain[i + 1], t);
            }
        }

        return new BoneWeight(Neck, 1f);
    }

    private static BoneWeight Arm(Vector3 p, int arm)
    {
        float t = Math.Clamp((MathF.Abs(p.X) - 0.3f) / 0.25f, 0f, 1f);
        return new BoneWeight(Chest, 1f - t, arm, t);
    }
}
