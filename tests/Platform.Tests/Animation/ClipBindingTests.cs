/*
 * Checks that animation curves reach their targets by object path, component type name and member
 * name. The fake behaviours give the animator plain fields, properties and weight methods to find,
 * and keep what it wrote so that a test can read it back. Each test builds a clip, puts it in a
 * one-state controller, adds named children under the animator, then calls Play with a normalized
 * time followed by Update(0f), which applies the pose at that time without advancing it.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scenes;
using static Platform.Tests.Animation.AnimationFixtures;

namespace Platform.Tests.Animation;

/// <summary>A stand-in for a UI graphic: a colour member found by name only.</summary>
public class FakeGraphic : Behaviour
{
    public Color color = Color.White;
}

/// <summary>
/// Adds nothing of its own: a curve naming FakeGraphic has to find this component through its base
/// type.
/// </summary>
public sealed class FakeImage : FakeGraphic
{
}

/// <summary>A stand-in for a canvas group: a float property, an int field, a bool property.</summary>
public sealed class FakeGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>
    /// An integer target for a float curve, so the sampled value has to be rounded: 7.5 arrives as
    /// 8.
    /// </summary>
    public int count;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = value;
    }

    public bool Interactable { get; set; } = true;

    /// <summary>A private field and a public property that differ only in case: curves go through the property.</summary>
    private float level;

    /// <summary>
    /// Counts its writes, because the value alone would not tell whether a curve for "level" went
    /// through this setter or straight into the field of that exact name.
    /// </summary>
    public float Level
    {
        get => level;
        set
        {
            level = value;
            LevelWrites++;
        }
    }

    public int LevelWrites { get; private set; }
}

/// <summary>A stand-in for a skinned renderer: blend-shape weights by index and a mesh with the shape names.</summary>
public sealed class FakeSkin : Behaviour
{
    private readonly Dictionary<int, float> _weights = [];

    public Mesh? sharedMesh;

    public void SetBlendShapeWeight(int index, float weight) => _weights[index] = weight;

    /// <summary>
    /// An index never written reads as 0, so an untouched shape and one reset to 0 look the same.
    /// </summary>
    public float GetBlendShapeWeight(int index) => _weights.GetValueOrDefault(index);
}

public sealed class ClipBindingTests : EngineTest
{
    [Fact]
    public void Curves_drive_transform_parts_the_active_flag_and_members_of_components_found_by_name()
    {
        // The last two curves have no target, one naming an absent member and the other an absent
        // object. They must be skipped without stopping the others.
        AnimationClip clip = new AnimationClip { Name = "all" }
            .SetCurve("Arm", "Transform", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90))
            .SetCurve("Arm", "Transform", "localScale.z", AnimationCurve.Linear(0, 1, 1, 3))
            .SetCurve("Arm/Hand", "Transform", "localRotation.z", AnimationCurve.Constant(0, 1, MathF.Sin(MathF.PI / 4)))
            .SetCurve("Arm/Hand", "Transform", "localRotation.w", AnimationCurve.Constant(0, 1, MathF.Cos(MathF.PI / 4)))
            .SetCurve("Lamp", "SceneObject", "active", AnimationCurve.Steps((0f, 1f), (0.5f, 0f)))
            .SetCurve("Label", "FakeGraphic", "color.a", AnimationCurve.Linear(0, 1, 1, 0))
            .SetCurve("Label", "FakeGraphic", "color.g", AnimationCurve.Constant(0, 1, 0.5f))
            .SetCurve("Label", "FakeGroup", "alpha", AnimationCurve.Linear(0, 0, 1, 1))
            .SetCurve("Label", "FakeGroup", "count", AnimationCurve.Linear(0, 0, 1, 10))
            .SetCurve("Label", "FakeGroup", "interactable", AnimationCurve.Steps((0f, 1f), (0.5f, 0f)))
            .SetCurve("Label", "FakeGroup", "level", AnimationCurve.Constant(0, 1, 2))
            .SetCurve("Label", "FakeGroup", "missing", AnimationCurve.Constant(0, 1, 5))
            .SetCurve("Nowhere", "Transform", "localPosition.x", AnimationCurve.Constant(0, 1, 5));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("All", clip);
        Animator animator = Animated(controller);
        // The children are made after the animator, so their names and nesting must match the
        // clip's paths exactly for the curves to find them.
        Transform arm = Child(animator.Transform, "Arm");
        Transform hand = Child(arm, "Hand");
        Transform lamp = Child(animator.Transform, "Lamp");
        Transform label = Child(animator.Transform, "Label");
        FakeImage image = label.SceneObject.AddComponent<FakeImage>();
        FakeGroup group = label.SceneObject.AddComponent<FakeGroup>();
        // No curve touches the position, so this value must survive while rotation and scale on
        // the same transform are animated.
        arm.LocalPosition = new Vector3(1, 2, 3);

        animator.Play("All", 0, 0.75f);
        animator.Update(0f);

        // At 0.75 the angle is 0.75 * 90 = 67.5 and the z scale is 1 + 0.75 * 2 = 2.5; the x and y
        // scale have no curve and stay 1.
        Assert.Equal(67.5f, arm.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(1, 1, 2.5f), arm.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), arm.LocalPosition);
        // A quaternion with z = sin 45° and w = cos 45° is a turn of 90° about Z; x and y keep
        // their 0.
        Assert.Equal(90f, hand.LocalEulerAngles.Z, 3);
        Assert.False(lamp.SceneObject.ActiveSelf);
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.25f), image.color);
        Assert.Equal((0.75f, 8, false), (group.Alpha, group.count, group.Interactable));
        // One Update makes exactly one write; a count of 0 would mean the field had been set
        // directly.
        Assert.Equal((2f, 1), (group.Level, group.LevelWrites));

        // Going back before the step at 0.5 must turn the object and the flag on again, so an
        // inactive object still has to be reachable.
        animator.Play("All", 0, 0.25f);
        animator.Update(0f);
        Assert.True(lamp.SceneObject.ActiveSelf);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void Blend_shape_weights_bind_by_shape_name_through_the_component_s_weight_methods()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.AddBlendShapeFrame("Smile", 100f, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], null, null);
        mesh.AddBlendShapeFrame("Blink", 100f, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], null, null);
        // "Blink" was added second, so it resolves to index 1. The mesh has no "Frown", and that
        // curve must be ignored.
        AnimationClip clip = new AnimationClip { Name = "face" }
            .SetCurve("Head", "FakeSkin", "blendShape.Blink", AnimationCurve.Linear(0, 0, 1, 100))
            .SetCurve("Head", "FakeSkin", "blendShape.Frown", AnimationCurve.Linear(0, 0, 1, 100));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Blink", clip);
        Animator animator = Animated(controller);
        FakeSkin skin = Child(animator.Transform, "Head").SceneObject.AddComponent<FakeSkin>();
        skin.sharedMesh = mesh;

        animator.Play("Blink", 0, 0.4f);
        animator.Update(0f);

        Assert.Equal(40f, skin.GetBlendShapeWeight(1), 4);
        Assert.Equal(0f, skin.GetBlendShapeWeight(0));

        // Rebind puts back the weight from before the animation, 0, in place of the 40 just
        // written.
        animator.Rebind();
        Assert.Equal(0f, skin.GetBlendShapeWeight(1));
    }

    private static Transform Child(Transform parent, string name)
    {
        // Keeps the local values as they are, so the child starts at its parent's origin.
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o.Transform;
    }
}
