/*
 * Checks that DocumentValidator finds faults in document text and names the place of each by
 * document, object path, component and field. Template and Fields wrap a small piece of JSON in an
 * otherwise valid document, so that a row of Faults brings in just one error, and the theory
 * insists on exactly one issue. The remaining tests cover valid documents, several faults at once
 * and a missing asset resolver. Validation must leave the active scene as it was.
 */
using Platform.Bundles;
using Platform.Documents;
using Platform.Runtime;

namespace Platform.Tests.Documents;

public sealed class DocumentValidatorTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>A template of one object "Root" (id 1) with a child "Child" (id 2) that has a Holder.</summary>
    private static string Template(string rootComponents, string rootExtra = "") => $$"""
        { "name": "T", "objects": [
          { "id": 1, "name": "Root"{{rootExtra}}, "components": [ {{rootComponents}} ],
            "children": [ { "id": 2, "name": "Child", "components": [ { "type": "Holder" } ] } ] } ] }
        """;

    /// <summary>
    /// The argument is pasted in as the inside of a JSON object, so give members without outer
    /// braces. With the $$ prefix only double braces are holes, and single ones are plain JSON.
    /// </summary>
    private static string Fields(string fields) => Template($$"""{ "type": "Holder", "fields": { {{fields}} } }""");

    /// <summary>
    /// Each row must hold a single fault, or Assert.Single fails. A null component or field means
    /// that the fault belongs to something wider: the component, the object or the whole document.
    /// Several rows sit just past a limit, such as 256 for a byte and layer 32 where 31 is the
    /// last. The peer rows rely on the Holder that Template puts on Child: object 2 is a valid
    /// target there, so only the missing "comp" or the wrong type is at fault.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Faults => new()
    {
        // document, object path, component, field, a part of the message
        { "{ \"name\": \"T\", \"objects\": [", "", null, null, "is not valid JSON" },
        { "{ \"name\": \"T\" }", "", null, null, "has no \"objects\" array" },
        { "{ \"name\": \"T\", \"objects\": [ { \"name\": \"A\" }, { \"name\": \"B\" } ] }", "", null, null, "one root object, not 2" },
        { Template("{ \"type\": \"Nope\" }"), "Root", "Nope", null, "unknown component type 'Nope'" },
        { Template("{ \"type\": \"Twin\" }"), "Root", "Twin", null, "ambiguous (Platform.Tests.Documents.Ambiguous.A.Twin, Platform.Tests.Documents.Ambiguous.B.Twin)" },
        { Template("{ \"type\": \"Transform\" }"), "Root", "Transform", null, "given by the object's \"transform\"" },
        { Template("{ \"type\": \"Holder\", \"field\": {} }"), "Root", "Holder", null, "unknown key 'field'" },
        { Template("", ", \"colour\": 3"), "Root", null, null, "unknown key 'colour'" },
        { Template("", ", \"layer\": 32"), "Root", null, null, "\"layer\" is not a whole number from 0 to 31" },
        { Template("", ", \"transform\": { \"position\": [1, 2] }"), "Root", null, "transform.position", "array of 3 numbers" },
        { Fields("\"missing\": 1"), "Root", "Holder", "missing", "is not a scene data field of Holder" },
        { Fields("\"_hidden\": 1"), "Root", "Holder", "_hidden", "is not a scene data field of Holder" },
        { Fields("\"small\": 256"), "Root", "Holder", "small", "256 is not a whole number that fits a Byte" },
        { Fields("\"ratio\": \"1\""), "Root", "Holder", "ratio", "needs a number, not the text \"1\"" },
        { Fields("\"letter\": \"zz\""), "Root", "Holder", "letter", "needs a text of one character, not the text \"zz\"" },
        { Fields("\"shape\": 1"), "Root", "Holder", "shape", "needs the name of a Shape (Cube, Sphere, Capsule)" },
        { Fields("\"marks\": \"Red, Green\""), "Root", "Holder", "marks", "'Red, Green' is not a name of Marks" },
        { Fields("\"stats\": { \"tags\": [\"a\", 2] }"), "Root", "Holder", "stats.tags[1]", "needs a text, not the number 2" },
        { Fields("\"extra\": { \"$type\": \"Holder\" }"), "Root", "Holder", "extra", "unknown type (a Stats) 'Holder'" },
        { Fields("\"tint\": { \"R\": 1, \"G\": 0 }"), "Root", "Holder", "tint", "needs \"B\" to make a Color" },
        { Fields("\"tint\": { \"R\": 1, \"G\": 0, \"B\": 0, \"Alpha\": 1 }"), "Root", "Holder", "tint.Alpha", "is not a value of Color (its values: R, G, B, A)" },
        { Fields("\"area\": [0, 0, 1, 1]"), "Root", "Holder", "area", "needs a JSON object for Rect" },
        { Fields("\"target\": { \"ref\": 9 }"), "Root", "Holder", "target", "refers to object 9, which the document does not have" },
        { Fields("\"target\": 2"), "Root", "Holder", "target", "needs {\"ref\": id}, {\"asset\": address} or null" },
        { Fields("\"peer\": { \"ref\": 2 }"), "Root", "Holder", "peer", "needs \"comp\" to refer to a Holder on object 2" },
        { Fields("\"peer\": { \"ref\": 1, \"comp\": \"Holder\", \"index\": 1 }"), "Root", "Holder", "peer", "refers to Holder 1 on object 1 ('Root'), which has 1" },
        { Fields("\"peer\": { \"ref\": 2, \"comp\": \"Spawner\" }"), "Root", "Holder", "peer", "refers to a Spawner on object 2 ('Child'), which has none" },
        { Fields("\"items\": [{ \"ref\": 2, \"comp\": \"Holder\" }]"), "Root", "Holder", "items[0]", "refers to a Holder, which is not a SceneObject" },
        { Fields("\"config\": { \"asset\": \"x.ab@missing\" }"), "Root", "Holder", "config", "refers to the asset 'x.ab@missing', which does not exist" },
        { Fields("\"config\": { \"asset\": \"x.ab@prefab\" }"), "Root", "Holder", "config", "a RawAsset, where a TextAsset is needed" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_with_its_document_object_component_and_field(string json, string path, string? component, string? field, string message)
    {
        // The address exists but holds the wrong kind of asset. That separates the last two rows:
        // "x.ab@missing" fails on lookup, "x.ab@prefab" on its type.
        AssetTable assets = new AssetTable().Add("x.ab@prefab", new RawAsset(AssetKind.Texture, []));

        IReadOnlyList<DocumentIssue> issues = DocumentValidator.Validate(json, "t.prefab", DocumentKind.Template, assets);

        DocumentIssue issue = Assert.Single(issues);
        Assert.Equal("t.prefab", issue.Document);
        Assert.Equal(path, issue.ObjectPath);
        Assert.Equal(component, issue.Component);
        Assert.Equal(field, issue.Field);
        // Only a part of the message is compared, case included, so wording around that part may
        // change freely.
        Assert.Contains(message, issue.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Valid_documents_have_no_faults_and_the_full_type_name_resolves_an_ambiguous_one()
    {
        // The short name "Twin" is a fault in the table above because two types share it; the
        // namespace settles which is meant. No asset is referred to here, so no resolver is
        // needed.
        string json = Template("""{ "type": "Platform.Tests.Documents.Ambiguous.A.Twin" }, { "type": "Holder", "fields": { "peer": { "ref": 2, "comp": "Holder" } } }""");

        Assert.Empty(DocumentValidator.Validate(json, "t", DocumentKind.Template));
        // The rig does refer to an asset. Its type and address count here and its text does not,
        // so any TextAsset will do.
        Assert.Empty(DocumentValidator.Validate(DocumentFixture.RigJson, "rig", DocumentKind.Template, DocumentFixture.Assets(new TextAsset("x"))));
    }

    [Fact]
    public void Every_fault_of_a_document_is_found_in_one_pass_and_nothing_is_left_behind()
    {
        // Holds five faults of different kinds: an unknown enum name, a reference to a missing
        // object, an unknown field, an unknown component type and an id used twice.
        const string json = """
            { "name": "T", "objects": [
              { "id": 1, "name": "Root",
                "components": [ { "type": "Holder", "fields": { "shape": "Cone", "target": { "ref": 7 }, "nope": 1 } }, { "type": "Gone" } ],
                "children": [ { "id": 1, "name": "Child" } ] } ] }
            """;
        // Taken before validating, since the check is that the count does not change, whatever it
        // was.
        int roots = Platform.Scenes.SceneManager.ActiveScene.RootCount;

        IReadOnlyList<DocumentIssue> issues = DocumentValidator.Validate(json, "t", DocumentKind.Template);

        // The order is part of the check. Faults in the structure of the whole tree come first, so
        // Child's repeated id precedes the field faults of its parent Root; those then follow in
        // document order.
        Assert.Equal(["Root: Gone", "Root/Child: id", "Root: .shape", "Root: .target", "Root: .nope"], issues.Select(Key));
        Assert.Equal(roots, Platform.Scenes.SceneManager.ActiveScene.RootCount);

        // Shortens an issue to its path and its most exact place: the field if there is one, else
        // the component. An issue with neither is labelled "id", which here is the repeated id.
        static string Key(DocumentIssue i) => $"{i.ObjectPath}: {(i.Field is { } f ? "." + f : i.Component ?? "id")}";
    }

    [Fact]
    public void An_asset_reference_without_a_resolver_is_a_fault()
    {
        IReadOnlyList<DocumentIssue> issues = DocumentValidator.Validate(DocumentFixture.RigJson, "rig", DocumentKind.Template);

        // The rig has one asset reference and is otherwise valid, so leaving out the resolver
        // gives exactly one issue.
        Assert.Contains("no asset resolver was given", Assert.Single(issues).Message, StringComparison.Ordinal);
    }
}
