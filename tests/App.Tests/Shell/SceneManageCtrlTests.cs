/*
 * Plays the host's part against the shell: JSON goes into the facade's OpenScene, UpdateScene and
 * CloseScene, and the tests check the scene records, the views and the messages the host hears. An
 * open loads over several frames and ends with sceneLoadFinish; freeing a loaded scene sends
 * switchAppWindow and then sceneUnLoadFinish. Because this takes frames, a test has to step the
 * run until a sign appears before it reads the result. The records and DataModel are static state
 * that the shell fills.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

/// <summary>
/// The built package is shared by the tests of this class, while each test gets a ShellRun of its
/// own.
/// </summary>
public sealed class SceneManageCtrlTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private const string Main = "EntryUIMainView";
    private const string Status = "EntryUISystemView";

    private readonly ShellRun _run;

    public SceneManageCtrlTests(BuiltPackage package) => _run = new ShellRun(package);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The extra text is pasted straight after isFull, so it must be empty or begin with a comma.
    /// Open("Doll") gives {"sceneName":"Doll","isFull":true}.
    /// </summary>
    private static string Open(string scene, bool isFull = true, string more = "") =>
        $$"""{"sceneName":"{{scene}}","isFull":{{(isFull ? "true" : "false")}}{{more}}}""";

    /// <summary>
    /// Needs at least one model, since the first one becomes the default. An extend value is JSON
    /// carried as a string inside the JSON, so it is serialised once more, and null stays a bare
    /// null.
    /// </summary>
    private static string Models(params (int Index, string? Extend)[] models) =>
        $$""","model":{"defModId":"m{{models[0].Index}}","defModIndex":{{models[0].Index}},"modlist":[{{string.Join(',', models.Select(m =>
            $$"""{"source":"Doll","modelIndex":{{m.Index}},"modelId":"m{{m.Index}}","meshPath":"/models/m{{m.Index}}.mdl","extend":{{(m.Extend is null ? "null" : System.Text.Json.JsonSerializer.Serialize(m.Extend))}}}"""))}}],"supportList":[{"batchIndex":2,"imagesPath":"/sup"}]}""";

    /// <summary>
    /// Hiding the main view is the sign of a finished load. The view log keeps earlier entries, so
    /// after a second load in one test this would pass at once.
    /// </summary>
    private void WaitLoaded() => Assert.True(_run.StepUntil(() => _run.Views.Contains("hide " + Main)), "the scene did not finish loading");

    private void WaitGone() => Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")), "the host never heard the scene go");

    [Fact]
    public void The_hosts_close_frees_the_open_scene_and_a_close_for_a_scene_not_open_or_without_a_name_does_nothing()
    {
        _run.Facade.OpenScene(Open("Doll"));
        WaitLoaded();
        SceneItemVo doll = ShellRun.Records["Doll"];
        Assert.Equal(("Doll", "ResDB/Scene/Doll/Doll.vexa", true), (doll.name, doll.path, doll.isFull));
        Assert.Equal(["sceneLoadFinish"], _run.Heard);

        _run.Facade.CloseScene("""{"sceneName":"Science"}""");
        // A name that is a number and a missing name each log an error, which makes the two
        // counted below; the close for Science, which is not open, logs none of these.
        _run.Facade.CloseScene("""{"sceneName":5}""");
        _run.Facade.CloseScene("{}");
        // Extra frames give a wrongly accepted close time to show before the record is checked.
        _run.Runner.StepFrames(3);
        Assert.Same(doll, ShellRun.Records["Doll"]);
        Assert.Equal(2, _run.Of(LogKind.Error).Count(e => e.Contains("\"sceneName\"", StringComparison.Ordinal)));

        _run.Facade.CloseScene("""{"sceneName":"Doll"}""");
        WaitGone();
        Assert.Equal(["sceneLoadFinish", "switchAppWindow", "sceneUnLoadFinish"], _run.Heard);
        Assert.Empty(ShellRun.Records);
    }

    [Fact]
    public void An_open_while_a_scene_is_open_or_loading_frees_it_loads_nothing_and_warns()
    {
        _run.Facade.OpenScene(Open("Doll"));
        WaitLoaded();
        // This open only frees Doll. Knead is not queued for later, so neither scene exists
        // afterwards.
        _run.Facade.OpenScene(Open("Knead"));
        WaitGone();
        Assert.Equal(["sceneLoadFinish", "switchAppWindow", "sceneUnLoadFinish"], _run.Heard);
        Assert.Empty(ShellRun.Records);
        Assert.Null(SceneManager.GetSceneByName("Doll"));
        Assert.Null(SceneManager.GetSceneByName("Knead"));
        Assert.Contains(_run.Of(LogKind.Warning), w => w.Contains("this open is dropped", StringComparison.Ordinal));

        // The second of two opens in one frame finds the first still loading: that scene never reports an
        // unload, so it is reported gone at once, and it does not stay open once the engine has loaded it.
        _run.Host.Calls.Clear();
        _run.Facade.OpenScene(Open("Pottery", isFull: false));
        _run.Facade.OpenScene(Open("Science"));
        _run.Runner.Step();
        Assert.Equal(["sceneUnLoadFinish"], _run.Heard);
        Assert.Empty(ShellRun.Records);
        // The engine still has to finish loading Pottery before it can be dropped, so the check
        // waits until nothing is left over.
        Assert.True(_run.StepUntil(() => PlatformRuntime.Leftovers().Count == 0));
        Assert.Null(SceneManager.GetSceneByName("Pottery"));

        _run.Facade.OpenScene(Open("Doll"));
        // Waits on the host's message, not on WaitLoaded, because the view log still holds the
        // first load's "hide" entry.
        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneLoadFinish")));
    }

    /// <summary>
    /// The last value lists what the host should hear. The first three opens fail before any load
    /// begins, so the host hears nothing; the Knead load has begun, so its end is reported.
    /// </summary>
    public static TheoryData<string, string, string[]> Failures() => new()
    {
        { "an unknown scene", Open("Nowhere"), [] },
        { "a repeated model index", Open("Doll", more: Models((1, null), (1, null))), [] },
        { "an extend that is no JSON", Open("Doll", more: Models((1, "{\"matPath\":"))), [] },
        { "a load that fails", Open("Knead"), ["switchAppWindow", "sceneUnLoadFinish"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void After_an_open_that_fails_no_record_stays_and_the_next_open_is_handled(string what, string json, string[] heard)
    {
        // The storage folder's copy wins over the package's: a damaged bundle makes the knead scene fail to load.
        string bundle = Path.Combine(Platform.Storage.AppFolders.Storage, "resdb/scene/knead/knead.vexa.ab");
        // The damaged bundle is written for each row, but only the row that opens Knead reads it.
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        File.WriteAllBytes(bundle, [1, 2, 3]);

        _run.Facade.OpenScene(json);
        Assert.True(_run.StepUntil(() => PlatformRuntime.Leftovers().Count == 0 && _run.Heard.Count() == heard.Length), what);
        // For rows that expect silence the wait can end at once, so two more frames let a late
        // message show.
        _run.Runner.StepFrames(2);
        Assert.Equal(heard, _run.Heard);
        Assert.Empty(ShellRun.Records);
        Assert.NotEmpty(_run.Of(LogKind.Error));
        // A load that fails has already shown the main view and hidden the status view. The main
        // view is not hidden again, so WaitLoaded below still waits for the next open.
        string[] views = heard.Length == 0 ? [] : ["show " + Main, "hide " + Status];
        Assert.Equal(views, _run.Views);

        // Clearing the calls empties what was heard, so the check after the next open sees only
        // that open.
        _run.Host.Calls.Clear();
        _run.Facade.OpenScene(Open("Doll", more: Models((1, null))));
        WaitLoaded();
        Assert.Equal(["sceneLoadFinish"], _run.Heard);
        // The same index 1 that was refused as a repeat is accepted now, and nothing from the
        // failed open remains beside it.
        Assert.Equal([1], ShellRun.Records["Doll"].modelDict.Keys);
    }

    [Fact]
    public void An_update_replaces_both_model_tables_and_posts_the_record_and_one_for_a_scene_not_open_changes_nothing()
    {
        var posted = new List<SceneItemVo?>();
        // The listener collects the record from each update notice, so the number of entries shows
        // how many updates were accepted.
        Notifier[] listener = [new Notifier(Notify.Scene.View.UpdateScene, (Action<NotifierParam?>)(p => posted.Add(p?["sceneInfo"].As<SceneItemVo>())))];
        NotifierManager.RegNotifier(listener);
        _run.Facade.OpenScene(Open("Doll", more: Models((1, null), (2, null))));
        WaitLoaded();
        SceneItemVo doll = ShellRun.Records["Doll"];

        // The configuration is JSON inside a JSON string, so it is serialised here before it is
        // pasted into the update.
        string config = System.Text.Json.JsonSerializer.Serialize("""{"itemList":[{"uuid":"d1","name":"Dolly"}]}""");
        _run.Facade.UpdateScene(Open("Doll", more: Models((3, """{"matPath":"/mat/a","confId":"c3"}"""), (4, null), (5, null)) + ""","printer":{"size":{"x":97.344,"y":129.792,"z":160.0}},"config":""" + config));
        // Neither this update nor the next may post: Science is not open, and the last one repeats
        // index 6.
        _run.Facade.UpdateScene(Open("Science", more: Models((9, null))));
        _run.Facade.UpdateScene(Open("Doll", more: Models((6, null), (6, null))));
        _run.Runner.StepFrames(2);
        NotifierManager.UnregNotifier(listener);

        Assert.Equal([doll], posted);
        Assert.Same(doll, ShellRun.Records["Doll"]);
        Assert.False(ShellRun.Records.ContainsKey("Science"));
        // Models 1 and 2 are gone, so an update replaces the table and does not merge into it.
        Assert.Equal([3, 4, 5], doll.modelDict.Keys);
        Assert.Equal(["m3", "m4", "m5"], doll.modelDict.Values);
        Assert.Equal(("m3", 3), (doll.defModelId, doll.defModIndex));
        Assert.Equal(new Vector3(97.344f, 129.792f, 160f), doll.printer!.size);
        Assert.Equal([(2, "/sup")], doll.supportList.Select(s => (s.batchIndex, s.imagesPath)));

        // The second table lives in DataModel and holds full items, where the record's own table
        // maps an index to a model id.
        Dictionary<int, ModelItemVo> models = DataModel.data.model.modelDict;
        Assert.Equal([3, 4, 5], models.Keys);
        // matPath and confId come out of the nested extend text; the other values are plain fields
        // of the model.
        ModelItemVo first = models[3];
        Assert.Equal(("Doll", "m3", "/models/m3.mdl", "/mat/a", "c3"), (first.source, first.modelId, first.meshPath, first.matPath, first.confId));
        Assert.Same(DataModel.data.model, first.model);

        // The configuration went to the doll's part only.
        Assert.Equal(["Dolly"], DataModel.conf.confDoll.itemList.Select(i => i.name));
        Assert.Empty(DataModel.conf.confKnead.itemList);
        Assert.Empty(DataModel.conf.confScience.itemList);
    }

    [Fact]
    public void A_close_posted_without_a_record_is_refused_with_a_warning_and_frees_nothing()
    {
        _run.Facade.OpenScene(Open("TestB", isFull: false));
        WaitLoaded();
        // The close is posted from a real view in the loaded scene, so WaitLoaded has to come
        // first.
        MonoObserver view = ShellRun.Hosted<MonoObserver>("Poster", nameof(ClosePoster));
        ((ClosePoster)view.imps!).sceneName = "Science";

        ((ClosePoster)view.imps!).OnClickClose();
        _run.Runner.StepFrames(2);
        Assert.True(ShellRun.Records.ContainsKey("TestB"));
        Assert.Equal(["sceneLoadFinish"], _run.Heard);
        Assert.Contains(_run.Of(LogKind.Warning), w => w.Contains("OnNotifyCloseScene -> the close names no scene record", StringComparison.Ordinal));
    }
}

/// <summary>A view that posts the close of a scene's record, as the modes' back buttons do; without a record the close names none.</summary>
public class ClosePoster : NativeViewScript
{
    public string? sceneName;

    public Notifier[] notification => [];

    public void OnClickClose()
    {
        // A null name is looked up as an empty string, because a null key would throw. When
        // nothing is found, scene is null and the close is still posted.
        DataModel.data.scene.sceneDict.TryGetValue(sceneName ?? string.Empty, out SceneItemVo? scene);
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", scene));
    }
}
