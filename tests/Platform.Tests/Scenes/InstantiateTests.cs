/*
 * Specifies what copying a scene object or component produces: which references are redirected to
 * the copies, which stay shared, and where the copy is placed. The first test fills a Linker with
 * references into and out of the copied tree and compares it field by field with its copy. The
 * others cover copying by component, placement under a parent and refusal of destroyed sources.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class InstantiateTests : EngineTest, IClassFixture<LeftoverCheck>
{
    [Fact]
    public void References_inside_the_copy_point_to_the_copies_and_outside_ones_are_kept()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        Linker link = root.AddComponent<Linker>();
        link.Self = root;
        link.ChildProbe = child.AddComponent<Probe>();
        link.Outside = outside;
        // One target lies inside the copied tree and one outside, so the copied list must be a new
        // list holding a redirected entry and an untouched one.
        link.Targets = [child.Transform, outside.Transform];
        link.Nested = new Settings { Speed = 3, Target = child };
        // Two fields hold the same Settings instance; the copy must again have one instance behind
        // both, not two equal ones.
        link.Shared = link.Nested;

        SceneObject copy = EngineObject.Instantiate(root);
        Linker copied = copy.GetComponent<Linker>()!;
        SceneObject copiedChild = copy.Transform.GetChild(0).SceneObject;

        Assert.Same(copy, copied.Self);
        Assert.Same(copiedChild.GetComponent<Probe>(), copied.ChildProbe);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copiedChild.Transform, outside.Transform], copied.Targets);
        Assert.NotSame(link.Targets, copied.Targets);
        Assert.NotSame(link.Nested, copied.Nested);
        Assert.Equal(3, copied.Nested!.Speed);
        Assert.Same(copiedChild, copied.Nested.Target);
        Assert.Same(copied.Nested, copied.Shared);
        Assert.Equal(0, copied.NotCopied);
        Assert.Equal("Root(Clone)", copy.Name);
    }

    [Fact]
    public void Copying_a_component_returns_the_matching_component_of_the_copy()
    {
        var root = new SceneObject("Root");
        new SceneObject("Child").Transform.SetParent(root.Transform);
        Probe probe = root.Transform.GetChild(0).SceneObject.AddComponent<Probe>();

        // The whole object that carries the component is copied, but not its parent, which is why
        // the name checked below is that of the child.
        Probe copy = EngineObject.Instantiate(probe);

        Assert.NotSame(probe, copy);
        Assert.Equal("Child(Clone)", copy.SceneObject.Name);
    }

    [Fact]
    public void Placement_under_a_parent_keeps_local_or_world_values_as_asked()
    {
        var template = new SceneObject("T");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        SceneObject local = EngineObject.Instantiate(template, parent.Transform);
        // Keeping the world position means the copy gets local (-9, 2, 3) under the parent at x =
        // 10, while the copy above keeps local (1, 2, 3) and lands at x = 11.
        SceneObject world = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);

        Assert.Equal(new Vector3(11, 2, 3), local.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        Assert.Same(parent.Transform, world.Transform.Parent);
    }

    [Fact]
    public void Destroyed_objects_cannot_be_copied()
    {
        var o = new SceneObject("A");
        EngineObject.DestroyImmediate(o);
        // The variable still holds a non-null reference; it is the destroyed state of the object
        // that makes the copy fail.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(o));
    }

    /// <summary>
    /// A plain class, not an engine object, so a copy gets its own instance while the Target inside
    /// it is still redirected.
    /// </summary>
    public sealed class Settings
    {
        public int Speed;
        public SceneObject? Target;
    }

    public sealed class Linker : Behaviour
    {
        public SceneObject? Self;
        public Probe? ChildProbe;
        public SceneObject? Outside;
        public List<Transform> Targets = [];
        public Settings? Nested;
        public Settings? Shared;

        [NotSceneData]
        public int NotCopied;

        protected internal override void Awake() => NotCopied = 0;
    }
}
