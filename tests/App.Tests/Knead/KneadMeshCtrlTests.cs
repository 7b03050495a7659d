/*
 * Tests KneadMeshCtrl on small figures from KneadFigures, without a GPU. A figure is set up in
 * steps: SetCharacter joins the parts under one skeleton, SetBodyParams gives it the neck path,
 * poses and slider ranges, SetClothParams hides children, and ReFreshSkinList collects the skins
 * that the sliders act on; the Figure helper does all four in this order. Slider values then go in
 * through UpdateValueToMesh, with the bone scales following in LaterUpdate, and BakeMesh turns the
 * result into a model scaled to the print box.
 */
using System.Numerics;
using Ky.App.Knead;
using Ky.App.Tests.Shell;
using Ky.Engine.Models;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using static Ky.App.Shell.Constant;

namespace Ky.App.Tests.Knead;

public sealed class KneadMeshCtrlTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Minimum and maximum for ten sliders. The first two scale bones, and the next three have
    /// ranges on both sides of zero, where the sign chooses the blend shape.
    /// </summary>
    private static readonly float[] s_girl = [0.9f, 1.2f, 0.9f, 1.2f, -100, 100, -100, 75, -100, 100, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1];
    private static readonly int[] s_neck = [0, 0, 0];

    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        // One more frame gives work that a test left pending the chance to finish before the
        // runner goes.
        _runner.StepFrames(1);
        _runner.Dispose();
    }

    [Fact]
    public void A_figure_keeps_its_body_head_and_hair_when_two_new_clothes_meshes_replace_the_old_two()
    {
        var ctrl = new KneadMeshCtrl();
        ctrl.SetCharacter([KneadFigures.Body(), Part("Head"), Part("Hair"), Part("Shirt"), Part("Skirt")],
            [KneadResType.Body, KneadResType.Head, KneadResType.Hair, KneadResType.Cloth, KneadResType.Cloth], SkinQuality.Bone4);
        Transform root = ctrl.skinRoot!;
        Assert.Equal(2, ctrl.currentBodySplit);
        Assert.Equal(["Root", "Body", "Head", "Hair", "Shirt", "Skirt"], Children(root));

        SceneObject shirt = root.GetChild(4).SceneObject;
        // Only clothes are handed in, so the figure itself stays. The new meshes end up in the
        // reverse of the order given: Coat and Boots become Boots and Coat.
        ctrl.SetCharacter([Part("Coat"), Part("Boots")], [KneadResType.Cloth, KneadResType.Cloth], SkinQuality.Bone4);

        Assert.Same(root, ctrl.skinRoot);
        Assert.True(shirt.IsDestroyed);
        Assert.Equal(["Root", "Body", "Head", "Hair", "Boots", "Coat"], Children(root));
        Assert.Equal([KneadResType.Body, KneadResType.Head, KneadResType.Hair, KneadResType.Cloth, KneadResType.Cloth], ctrl.resList);
        // Each part comes with its own copy of the skeleton, so its bones must be exchanged for
        // those of the figure, which is child 0 of the root.
        Assert.All(root.GetComponentsInChildren<SkinnedMeshRenderer>(), s => Assert.All(s.Bones, b => Assert.True(b!.IsChildOf(root.GetChild(0)))));

        // A new body replaces the whole figure.
        ctrl.SetCharacter([Part("Hat"), KneadFigures.Body()], [KneadResType.Head, KneadResType.Body], SkinQuality.Auto);
        Assert.True(root.IsDestroyed);
        // The body stands before the hat among the children although it was given second, while
        // resList keeps the order given.
        Assert.Equal(["Root", "Body", "Hat"], Children(ctrl.skinRoot!));
        Assert.Equal([KneadResType.Head, KneadResType.Body], ctrl.resList);
    }

    /// <summary>
    /// The list is expected in ascending order. With 5 before 2 only child 5 is hidden, because
    /// child 2 has been passed by the time its number is next.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 5 }, new[] { 2, 5 })]
    [InlineData(new[] { 5, 2 }, new[] { 5 })]
    [InlineData(new int[0], new int[0])]
    public void Clothes_hide_the_listed_children_of_an_ascending_list_and_show_all_others(int[] hide, int[] hidden)
    {
        var ctrl = new KneadMeshCtrl { skinRoot = new SceneObject("Figure").Transform };
        for (int i = 0; i < 8; i++)
        {
            var child = new SceneObject("C" + i);
            child.Transform.SetParent(ctrl.skinRoot, false);
            // Every other child starts hidden, so the test sees children being shown as well as
            // hidden.
            child.SetActive(i % 2 == 0);
        }

        ctrl.SetClothParams(hide);

        Assert.Equal(hidden, Enumerable.Range(0, 8).Where(i => !ctrl.skinRoot.GetChild(i).SceneObject.ActiveSelf));
    }

    [Fact]
    public void Sliders_scale_the_root_and_neck_after_the_frame_and_weigh_the_shape_their_sign_chooses()
    {
        KneadMeshCtrl ctrl = Figure();
        SkinnedMeshRenderer body = KneadFigures.Skin(ctrl.skinRoot!.GetChild(1));

        // The array is changed in place: UpdateValueToMesh replaces the positions with the values
        // they stand for, for example 0.35 in -100 to 100 becomes -30.
        float[] positions = [0.5f, 0.5f, 0.35f, 0.5f, 0.6f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f];
        ctrl.UpdateValueToMesh(positions);
        ctrl.LaterUpdate();

        Assert.Equal(new Vector3(1.05f), ctrl.boneRoot!.LocalScale, new NearVector3());
        Assert.Equal(1f, ctrl.boneNeck!.LocalScale.X, 5);
        Assert.Equal([1.05f, 1.05f, -30f, -12.5f, 20f], positions[..5], new NearFloat());
        // Each of these sliders has two shapes, the first for positive and the second for negative
        // values. Slider 2 at -30 gives shape 1 a weight of 30, slider 4 at 20 gives shape 2 a
        // weight of 20, and slider 3 at -12.5 gives shape 5 a weight of 12.5.
        Assert.Equal([0f, 30f, 20f, 0f, 0f, 12.5f], Weights(body), new NearFloat());

        // The first value goes from -30 to +20: shape 0 takes 20, shape 1 keeps its 30.
        ctrl.UpdateValueToMesh([0.5f, 0.5f, 0.6f, 0.5f, 0.6f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f]);
        Assert.Equal([20f, 30f], Weights(body)[..2], new NearFloat());

        // Slider 0 alone stretches the root along z and narrows the neck's x by the ratio.
        ctrl.UpdateValueToMesh([1f, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f]);
        ctrl.LaterUpdate();
        // Slider 0 at its maximum sets z to 1.2 and slider 1 at its minimum sets x and y to 0.9,
        // so the neck's x becomes 0.9 / 1.2 = 0.75.
        Assert.Equal(new Vector3(0.9f, 0.9f, 1.2f), ctrl.boneRoot.LocalScale, new NearVector3());
        Assert.Equal(0.75f, ctrl.boneNeck.LocalScale.X, 5);
        // Four positions are too few, while five are enough, as the next test shows.
        Assert.Throws<ArgumentException>(() => ctrl.UpdateValueToMesh([0.5f, 0.5f, 0.5f, 0.5f]));
    }

    [Fact]
    public void With_a_neck_path_of_none_the_root_bone_is_the_neck_and_ends_with_the_root_scale()
    {
        KneadMeshCtrl ctrl = Figure(neck: []);

        ctrl.UpdateValueToMesh([0f, 1f, 0.5f, 0.5f, 0.5f]);
        ctrl.LaterUpdate();

        Assert.Same(ctrl.boneRoot, ctrl.boneNeck);
        // The neck's ratio would be 1.2 / 0.9, about 1.33, on x. Since both are the same bone, the
        // 1.2 shows that the root scale is written last.
        Assert.Equal(new Vector3(1.2f, 1.2f, 0.9f), ctrl.boneRoot!.LocalScale, new NearVector3());
    }

    [Fact]
    public void Poses_cross_fade_to_the_state_of_their_number_and_without_an_animator_are_warned_about()
    {
        // The log has to be kept before the figure is built, because the warning is given while
        // its body parameters are set.
        using var log = new KeptLog();
        KneadMeshCtrl ctrl = Figure();
        Assert.Contains(log.Of(LogKind.Warning), t => t.EndsWith("Knead animator not setting, Animation switch will be ignore", StringComparison.Ordinal));

        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        foreach (string state in new[] { "take1", "take3", "take7" })
        {
            layer.AddState(state);
        }

        ctrl.skinRoot!.SceneObject.AddComponent<Animator>().Controller = controller;
        ctrl.SetBodyParams(s_neck, [1, 3, 7], s_girl, applyCurrentAni: false);
        _runner.Step();
        // No pose was asked for, so the animator is in its first state.
        Assert.True(ctrl.ani!.GetCurrentAnimatorStateInfo(0).IsName("take1"));

        // The 2 is an index into the pose numbers 1, 3 and 7, so it leads to the state "take7".
        ctrl.SwitchAni(2, 0f);
        _runner.Step();
        Assert.Equal(2, ctrl.currentAni);
        Assert.True(ctrl.ani.GetCurrentAnimatorStateInfo(0).IsName("take7"));
        Assert.Contains(log.Of(LogKind.Log), t => t.EndsWith("Switch Anitake7", StringComparison.Ordinal));

        // A new body plays the current pose again when asked to.
        ctrl.SetBodyParams(s_neck, [1, 3, 7], s_girl, applyCurrentAni: true);
        _runner.Step();
        Assert.True(ctrl.ani.GetCurrentAnimatorStateInfo(0).IsName("take7"));
    }

    /// <summary>
    /// The scale is the smallest of box side divided by figure side. For 40 x 120 x 30 the height
    /// decides: 148 / 120 = 1.2333. A side of zero sets no limit, so 0 x 74 x 0 gives 148 / 74 = 2.
    /// </summary>
    [Theory]
    [InlineData(40f, 120f, 30f, 1.23333f)]
    [InlineData(10f, 10f, 10f, 7.9344f)]
    [InlineData(220f, 10f, 1f, 0.50360f)]
    [InlineData(0f, 74f, 0f, 2f)]
    public void The_bake_scale_fits_the_figure_into_the_print_box(float x, float y, float z, float scale) =>
        Assert.Equal(scale, KneadMeshCtrl.FitScale(new Vector3(x, y, z)), 4);

    [Fact]
    public void A_baked_figure_fits_the_print_box_stands_on_the_ground_and_carries_three_atlases()
    {
        KneadMeshCtrl ctrl = Figure();
        // The animator is added after the figure was set up, so it is handed to the controller by
        // hand. Its speed of 1 lets the check below show that baking stops it.
        ctrl.skinRoot!.SceneObject.AddComponent<Animator>().Speed = 1f;
        ctrl.ani = ctrl.skinRoot.SceneObject.GetComponent<Animator>();

        KyModel display = ctrl.BakeMesh(Vector3.Zero, needTexture: true);
        // A quarter turn about the y axis exchanges width and depth, which the two size checks
        // below compare crosswise.
        KyModel print = ctrl.BakeMesh(new Vector3(0f, 90f, 0f), needTexture: false);

        Assert.Equal(0f, ctrl.ani!.Speed);
        Bounds shown = display.geometry!.mesh.Bounds, printed = print.geometry!.mesh.Bounds;
        Assert.Equal(0f, shown.Min.Y, 3);
        Assert.Equal(0f, shown.Center.X, 3);
        Assert.Equal(0f, shown.Center.Z, 3);
        Assert.True(shown.Size.X <= 110.8f && shown.Size.Y <= 148.01f && shown.Size.Z <= 79.35f);
        // Staying within the box would also hold for a figure scaled too small, so one side has to
        // meet its limit.
        Assert.True(Fits(shown.Size, KneadMeshCtrl.PrintBox), $"{shown.Size} touches no side of the box");
        Assert.Equal(shown.Size.X, printed.Size.Z, 2);
        Assert.Equal(shown.Size.Z, printed.Size.X, 2);
        Assert.Equal(3, display.imageList!.Count);
        Assert.Null(print.imageList);
        Assert.Null(display.material);
        // The atlases are useless without one texture coordinate for each vertex.
        Assert.Equal(display.geometry.mesh.VertexCount, display.geometry.uvs!.Length);
    }

    /// <summary>
    /// Has no Animator, so a test that needs poses must add one and call SetBodyParams again or set
    /// ani itself.
    /// </summary>
    private KneadMeshCtrl Figure(int[]? neck = null)
    {
        var ctrl = new KneadMeshCtrl();
        ctrl.SetCharacter([KneadFigures.Body(), Part("Hair")], [KneadResType.Body, KneadResType.Hair], SkinQuality.Bone4);
        ctrl.SetBodyParams(neck ?? s_neck, [1, 2], s_girl, applyCurrentAni: false);
        ctrl.SetClothParams([]);
        ctrl.ReFreshSkinList();
        // One skin for the body and one for the hair: a missing one would make the slider checks
        // meaningless.
        Assert.Equal(2, ctrl.skinList.Count);
        return ctrl;
    }

    private static Transform Part(string name) => KneadFigures.Part(name);

    private static string[] Children(Transform root) => [.. Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name)];

    private static float[] Weights(SkinnedMeshRenderer skin) => [.. Enumerable.Range(0, 6).Select(skin.GetBlendShapeWeight)];

    // One side of the figure meets the box's side.
    private static bool Fits(Vector3 size, Vector3 box) =>
        MathF.Abs(size.X - box.X) < 0.01f || MathF.Abs(size.Y - box.Y) < 0.01f || MathF.Abs(size.Z - box.Z) < 0.01f;

    private sealed class NearVector3 : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Equality within a tolerance allows no finer hash than a constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class NearFloat : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        public int GetHashCode(float v) => 0;
    }
}
