/*
 * Checks which assets Resources.UnloadUnusedAssets destroys and which it spares. The test hangs
 * textures and meshes on the places that should keep them, such as renderers, fields, lists,
 * running routines, inactive objects and an open bundle, and leaves others loose. A sweep is only
 * requested by the call; the next frame carries it out, so a Runner.Step has to come before the
 * result is read.
 */
using System.Collections;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public sealed class AssetSweepTests : EngineTest, IClassFixture<LeftoverCheck>
{
    [Fact]
    public void The_sweep_frees_what_nothing_reaches_and_keeps_what_scenes_state_and_bundles_hold()
    {
        var onRenderer = new Texture2D(1, 1) { Name = "on renderer" };
        var onLooseMaterial = new Texture2D(1, 1) { Name = "on a loose material" };
        var inField = new Texture2D(1, 1) { Name = "in a field" };
        var inList = new Texture2D(1, 1) { Name = "in a list" };
        var inRoutine = new Texture2D(1, 1) { Name = "in a routine" };
        var onInactive = new Texture2D(1, 1) { Name = "under an inactive object" };
        var loose = new Texture2D(1, 1) { Name = "loose" };
        // Nothing holds this material, so it goes together with its texture. The test's own local
        // variables do not count as holders.
        var looseMaterial = new Material(BuiltinShaders.Unlit) { MainTexture = onLooseMaterial };
        var filtered = new Mesh { Name = "filtered" };
        var looseMesh = new Mesh { Name = "loose mesh" };

        var shown = new SceneObject("Shown");
        shown.AddComponent<MeshFilter>().SharedMesh = filtered;
        shown.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { MainTexture = onRenderer };
        SweepHolder holder = new SceneObject("SweepHolder").AddComponent<SweepHolder>();
        holder.Kept = inField;
        holder.List.Add(inList);
        holder.StartRoutine(Hold(inRoutine));
        var hidden = new SceneObject("Hidden");
        var child = new SceneObject("Child");
        child.Transform.SetParent(hidden.Transform);
        child.AddComponent<SweepHolder>().Kept = onInactive;
        hidden.SetActive(false);

        var bundle = AssetBundle.Open(new BundleBuilder().AddTexture("kept.png", new Texture2D(1, 1)).ToBytes(), name: "kept.ab");
        Texture2D fromBundle = bundle.LoadAsset<Texture2D>("kept.png");

        UnloadAssetsOperation operation = Resources.UnloadUnusedAssets();
        Assert.False(operation.IsDone);
        Runner.Step();

        Assert.True(operation.IsDone);
        // Destroyed keeps the order of its arguments, so the expected list has to name the freed
        // assets in that same order.
        Assert.Equal([loose, looseMaterial, onLooseMaterial, looseMesh], Destroyed(loose, looseMaterial, onLooseMaterial, looseMesh, onRenderer, inField, inList, inRoutine, onInactive, filtered, fromBundle));
        Assert.True(operation.FreedCount >= 4, $"freed {operation.FreedCount}");

        // Unloaded, the bundle lets go of its texture; a second sweep frees it.
        bundle.Unload(keepLoadedAssets: true);
        holder.List.Clear();
        Runner.Step();
        // Letting go of an asset does not destroy it; both textures outlive a plain frame and go
        // only with the next sweep.
        Assert.False(fromBundle.IsDestroyed || inList.IsDestroyed);
        Resources.UnloadUnusedAssets();
        Runner.Step();
        Assert.True(fromBundle.IsDestroyed && inList.IsDestroyed);
        Assert.False(inField.IsDestroyed);
        EngineObject.Destroy(holder.SceneObject);
        Runner.Step();
    }

    private static EngineObject[] Destroyed(params EngineObject[] assets) => [.. assets.Where(a => a.IsDestroyed)];

    /// <summary>
    /// The routine never ends, so its texture stays within reach as the iterator's own state.
    /// </summary>
    private static IEnumerator Hold(Texture2D texture)
    {
        while (true)
        {
            yield return null;
            Assert.NotNull(texture);
        }
    }

    private sealed class SweepHolder : Behaviour
    {
        /// <summary>
        /// The list sits in a private field, so the sweep has to look into private fields and the
        /// collections they hold.
        /// </summary>
        private readonly List<Texture2D> _list = [];

        public Texture2D? Kept { get; set; }

        public List<Texture2D> List => _list;
    }
}
