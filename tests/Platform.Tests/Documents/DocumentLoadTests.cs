/*
 * Takes documents through loading, writing, instantiating and scene activation, and checks the
 * resulting graphs and the moment their hooks run. The rig from DocumentFixture serves as input
 * and GraphAssert as the judge of equality, while the smaller documents are written inside their
 * tests. Holder.Woken is the shared record: each Awake adds a line saying what the component saw,
 * so its content shows both the wake order and whether fields were set in time.
 */
using Platform.Bundles;
using Platform.Documents;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Documents;

public sealed class DocumentLoadTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly TextAsset _config = new("{ \"volume\": 3 }");

    /// <summary>
    /// The list is static and outlives the test instance, so lines from an earlier test would
    /// otherwise break the exact comparisons below.
    /// </summary>
    public DocumentLoadTests() => Holder.Woken.Clear();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_document_loads_into_the_graph_builder_code_makes()
    {
        SceneObject built = DocumentFixture.BuildRig(_config);
        SceneObject loaded = DocumentLoader.LoadTemplate(DocumentFixture.RigJson, "rig", DocumentFixture.Assets(_config));

        GraphAssert.Equal(built, loaded);
        Holder top = loaded.GetComponent<Holder>()!;
        Assert.Same(_config, top.config);
        // Follows two references: Rig's peer is Arm's Holder, whose peer must be the second Holder
        // of Hand, child 1. Taking the first Holder instead would mean that "index" was ignored.
        Assert.Same(loaded.Transform.GetChild(1).SceneObject.GetComponents<Holder>()[1], top.peer!.peer);
        // _hidden is not scene data and so keeps its initial 3.
        Assert.Equal(3, top.Hidden);

        // A template is an asset: it is in no scene and never woke.
        Assert.Null(loaded.Scene);
        Assert.Empty(Holder.Woken);
    }

    [Fact]
    public void Writing_a_graph_and_loading_the_text_gives_the_graph_back_and_the_same_text_again()
    {
        AssetTable assets = DocumentFixture.Assets(_config);
        SceneObject built = DocumentFixture.BuildRig(_config);
        // AddressOf is the way back from an asset to its address; the writer needs it to write the
        // config as a reference.
        string text = DocumentWriter.WriteTemplate(built, assets.AddressOf);

        SceneObject loaded = DocumentLoader.LoadTemplate(text, "rig", assets);

        GraphAssert.Equal(built, loaded);
        // Comparing the two texts also catches differences that GraphAssert does not look at, such
        // as the order or form in which fields are written.
        Assert.Equal(text, DocumentWriter.WriteTemplate(loaded, assets.AddressOf));

        // Defaults stay out of the text: the first Holder of Hand has no fields at all.
        Assert.Contains("{ \"type\": \"Holder\" },", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_to_an_object_outside_the_written_graph_is_an_error_unless_it_is_an_asset()
    {
        SceneObject built = DocumentFixture.BuildRig(_config);
        // This object is neither below Rig nor in the asset table, so the writer has no id and no
        // address to write for it.
        built.GetComponent<Holder>()!.target = new SceneObject("Elsewhere", scene: null);

        DocumentException ex = Assert.Throws<DocumentException>(() => DocumentWriter.WriteTemplate(built, DocumentFixture.Assets(_config).AddressOf));
        Assert.Contains("'target' refers to 'Elsewhere'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_instantiated_twice_gives_independent_copies_woken_after_all_fields_are_set()
    {
        SceneObject template = DocumentLoader.LoadTemplate(DocumentFixture.RigJson, "rig", DocumentFixture.Assets(_config));
        // Made without a null scene, unlike the template, so copies placed below it are live and
        // their active components wake.
        var stage = new SceneObject("Stage");

        // The two copies come by different routes: one clones a loaded template and gets "(Clone)"
        // in its name, the other is made straight from the text and stays "Rig".
        SceneObject first = EngineObject.Instantiate(template, stage.Transform);
        SceneObject second = DocumentLoader.Instantiate(DocumentFixture.RigJson, "rig", stage.Transform, DocumentFixture.Assets(_config));

        // Rig wakes first (document order) and already sees Arm's shape, which is set on a later object;
        // Hand is inactive, so its holders do not wake.
        string[] expected = ["Rig(Clone): peer=Arm peerShape=Cube target=Hand", "Arm: peer=Hand peerShape=Sphere target=-",
            "Rig: peer=Arm peerShape=Cube target=Hand", "Arm: peer=Hand peerShape=Sphere target=-"];
        Assert.Equal(expected, Holder.Woken);

        foreach (SceneObject copy in new[] { first, second })
        {
            Holder top = copy.GetComponent<Holder>()!;
            // References inside the tree must lead to the copy's own objects, while the config
            // stays the one shared asset.
            Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Holder>(), top.peer);
            Assert.Same(copy, top.stats.owner);
            Assert.Same(_config, top.config);
            Assert.Same(stage.Transform, copy.Transform.Parent);
        }

        Holder a = first.GetComponent<Holder>()!;
        Holder b = second.GetComponent<Holder>()!;
        // Changes a list, an array element and a field of another component in the first copy; the
        // second copy must show none of them, and the template must keep its tags.
        a.stats.tags.Add("changed");
        a.weights[0] = 99;
        a.peer!.shape = Shape.Sphere;
        Assert.Equal(["a", "b"], b.stats.tags);
        Assert.Equal(1, b.weights[0]);
        Assert.Equal(Shape.Cube, b.peer!.shape);
        Assert.Equal(["a", "b"], template.GetComponent<Holder>()!.stats.tags);
    }

    [Fact]
    public void A_scene_document_loads_through_the_scene_manager_and_wakes_on_activation()
    {
        const string json = """
            { "name": "Doc", "objects": [
              { "id": 1, "name": "First", "components": [ { "type": "Holder", "fields": { "peer": { "ref": 2, "comp": "Holder" } } } ] },
              { "id": 2, "name": "Second", "components": [ { "type": "Holder", "fields": { "shape": "Capsule", "target": { "ref": 1 } } } ] } ] }
            """;
        SceneManager.Register("Doc", DocumentLoader.CreateSceneSource(json, "doc"));

        SceneLoadOperation op = SceneManager.LoadSceneAsync("Doc");
        // With activation held back, loading stops at 0.9 however many frames pass, and no hook
        // runs until it is allowed.
        op.AllowSceneActivation = false;
        _runner.StepFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.Empty(Holder.Woken);

        op.AllowSceneActivation = true;
        _runner.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(["First", "Second"], op.Scene.GetRootObjects().Select(o => o.Name));
        // First wakes before Second yet already sees its Capsule shape, so the fields of both were
        // set before either hook ran.
        Assert.Equal(["First: peer=Second peerShape=Capsule target=-", "Second: peer=- peerShape=- target=First"], Holder.Woken);
    }

    [Fact]
    public void A_faulty_document_builds_nothing_and_lists_every_fault()
    {
        const string json = """
            { "name": "Bad", "objects": [
              { "id": 1, "name": "Root", "components": [
                  { "type": "Holder", "fields": { "shape": "Cone", "target": { "ref": 9 } } },
                  { "type": "NoSuchComponent" } ] } ] }
            """;
        int roots = SceneManager.ActiveScene.RootCount;

        DocumentException ex = Assert.Throws<DocumentException>(() => DocumentLoader.Instantiate(json, "bad.prefab"));

        // The three are the unknown shape name, the reference to object 9 and the unknown
        // component type; the first does not hide the others.
        Assert.Equal(3, ex.Issues.Count);
        Assert.Contains("bad.prefab: Root [Holder] .shape: 'Cone' is not a name of Shape", ex.Message, StringComparison.Ordinal);
        Assert.Equal(roots, SceneManager.ActiveScene.RootCount);
        Assert.Empty(Holder.Woken);
    }

    [Fact]
    public void Builder_code_for_a_scene_is_written_without_running_hooks()
    {
        // The callback's objects get ids in the order they are made, so B is 2 in the text. They
        // are real objects with a Holder, yet Awake must not run and no further scene may remain.
        string text = DocumentWriter.WriteScene("Built", _ =>
        {
            var a = new SceneObject("A");
            var b = new SceneObject("B");
            a.AddComponent<Holder>().target = b;
        });

        Assert.Empty(Holder.Woken);
        Assert.Empty(DocumentValidator.Validate(text, "built", DocumentKind.Scene));
        Assert.Contains("\"target\": { \"ref\": 2 }", text, StringComparison.Ordinal);
        Assert.Equal(1, SceneManager.SceneCount);
    }
}
