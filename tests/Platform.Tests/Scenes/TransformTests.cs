/*
 * Tests the transform hierarchy: rotation order, reparenting, lookup by path, sibling order and
 * layers. Expected rotations come from the sine and cosine helpers at the end of the class, which
 * do not use the engine's own quaternions, and vectors are compared with a small tolerance. Each
 * test builds its own small tree of scene objects and needs no frame to be stepped.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class TransformTests : EngineTest, IClassFixture<LeftoverCheck>
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 90, 0 },
        { 30, 0, 0 },
        { 10, 20, 30 },
        { 80, 200, 350 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back(float x, float y, float z)
    {
        Transform t = new SceneObject("A").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);

        Vector3 v = new(0.3f, -0.5f, 0.8f);
        // The innermost call acts first, so this turns about z, then x, then y. Swapping two of
        // them changes the result for the rows with several non-zero angles.
        Vector3 expected = RotateY(RotateX(RotateZ(v, z), x), y);
        AssertClose(expected, Vector3.Transform(v, t.LocalRotation));

        // The angles read back are judged by the rotation they produce, not number by number,
        // since different triples can describe the same turn.
        Transform again = new SceneObject("B").Transform;
        again.LocalEulerAngles = t.LocalEulerAngles;
        AssertClose(expected, Vector3.Transform(v, again.LocalRotation));
    }

    [Fact]
    public void A_quarter_turn_about_y_takes_forward_to_right()
    {
        Transform t = new SceneObject("A").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z. With cosine 0 and sine 1 the y rotation maps (0, 0, 1) to (1, 0, 0),
        // which also fixes the sense of rotation.
        AssertClose(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        Transform parent = new SceneObject("P").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = new SceneObject("C").Transform;
        child.LocalPosition = new Vector3(1, 1, 1);

        child.SetParent(parent, worldPositionStays: true);
        // To stay at world (1, 1, 1) the child needs local position (-0.5, 0.5, -2) and local
        // scale 0.5 under the moved, turned and doubled parent.
        AssertClose(new Vector3(1, 1, 1), child.Position);
        AssertClose(Vector3.One, child.LossyScale);

        // Detaching with the world placement kept makes the local position (1, 1, 1) again, so the
        // next call starts from known local values.
        child.SetParent(null, worldPositionStays: true);
        child.SetParent(parent, worldPositionStays: false);
        AssertClose(new Vector3(1, 1, 1), child.LocalPosition);
        AssertClose(parent.TransformPoint(new Vector3(1, 1, 1)), child.Position);
        // Worked by hand: scaling by 2 gives (2, 2, 2), the quarter turn about y gives (2, 2, -2),
        // and the parent's offset of 5 in x gives (7, 2, -2).
        AssertClose(new Vector3(7, 2, -2), child.Position);
    }

    [Fact]
    public void Find_by_path_and_sibling_order()
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.SetParent(panel.Transform);
        b.Transform.SetParent(panel.Transform);
        b.SetActive(false);

        Assert.Same(b.Transform, root.Transform.Find("Panel/B"));
        Assert.Null(root.Transform.Find("Panel/C"));
        Assert.Same(a, SceneObject.Find("Canvas/Panel/A"));
        // B is inactive. A search from a transform finds it all the same, while the global search
        // skips it.
        Assert.Null(SceneObject.Find("Canvas/Panel/B"));

        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Same(a.Transform, panel.Transform.GetChild(1));
        // A is a descendant of the root, so this parent would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Layers_are_checked_and_masks_hold_them()
    {
        var o = new SceneObject("A") { Layer = Layers.UI };
        // Layers are bits of a 32-bit mask, so 31 is the highest valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        // The unknown name must neither throw nor disturb the two known ones.
        var mask = LayerMask.GetMask("UI", "Default", "NoSuchLayer");
        Assert.True(mask.Contains(Layers.UI) && mask.Contains(0) && !mask.Contains(1));
        Assert.False(mask.Without(Layers.UI).Contains(Layers.UI));
    }

    /// <summary>
    /// Turns v about the x axis by degrees; at +90, y goes to z.
    /// </summary>
    private static Vector3 RotateX(Vector3 v, float deg)
    {
        float r = deg * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X, (c * v.Y) - (s * v.Z), (s * v.Y) + (c * v.Z));
    }

    /// <summary>
    /// Here the minus sign sits in the z row, so that +90 takes z to x; the other way round the
    /// turn would be reversed.
    /// </summary>
    private static Vector3 RotateY(Vector3 v, float deg)
    {
        float r = deg * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3((c * v.X) + (s * v.Z), v.Y, (-s * v.X) + (c * v.Z));
    }

    /// <summary>
    /// At +90, x goes to y.
    /// </summary>
    private static Vector3 RotateZ(Vector3 v, float deg)
    {
        float r = deg * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3((c * v.X) - (s * v.Y), (s * v.X) + (c * v.Y), v.Z);
    }

    /// <summary>
    /// Compares by distance because the trigonometry leaves rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
