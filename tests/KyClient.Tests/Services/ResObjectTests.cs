/*
 * Pins down how ResObject shares, counts and frees what it loads. Load gives the caller a Context;
 * contexts for one path normally point to one ResObject, kept in the static _resDict under that
 * path, and its refCount falls as they are disposed. Tests place files with _run.InPackage and
 * step frames with _run for asynchronous loads, while synchronous ones end inside the call. Groups
 * gather several contexts and end as one. Several tests expect _resDict to be empty at the end, so
 * entries must not leak in from elsewhere.
 */
using Ky.Client.Services;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using static Ky.Client.Tests.Services.ResFixtures;

namespace Ky.Client.Tests.Services;

public sealed class ResObjectTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceRun _run = new();
    private readonly List<string> _heard = [];

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The user data becomes part of the entry, as in "finish:1", so the list shows which request
    /// heard what, and in which order.
    /// </summary>
    private Action<ResObject.Context> Heard(string what) => ctx => _heard.Add(what + ":" + ctx.userData);

    /// <summary>
    /// The first false makes the load asynchronous, and the true asks for the asset itself, not
    /// just for its file to be fetched.
    /// </summary>
    private ResObject.Context LoadAsync(string path, bool isLoadBytes = false, object? userData = null, bool autoDispose = false) =>
        ResObject.Load(path, false, autoDispose, true, isLoadBytes, userData, Heard("finish"), Heard("failed"));

    [Fact]
    public void Requests_for_one_path_share_one_resource_bound_by_the_first_requests_flags()
    {
        // The file is stored in lower case but requested as ResDB/A.json, so the lookup has to
        // fold case, while the dictionary key keeps the spelling of the request.
        _run.InPackage("resdb/a.json", Utf8("{\"a\":1}"));
        ResObject.Context first = LoadAsync("ResDB/A.json", userData: 1);
        // This request wants the bytes but joins a resource whose first request did not, so
        // bytesLoaded stays null below.
        ResObject.Context second = LoadAsync("ResDB/A.json", isLoadBytes: true, userData: 2);
        Assert.Same(first.resObject, second.resObject);
        Assert.Equal(2, first.resObject!.refCount);
        Assert.False(second.isDone);

        Assert.True(_run.StepUntil(() => second.isDone));
        Assert.Equal(["finish:1", "finish:2"], _heard);
        Assert.Equal("{\"a\":1}", second.toString);
        Assert.Null(second.resObject!.bytesLoaded);

        // A loaded path completes inside the call, without the file.
        File.Delete(Path.Combine(_run.Package, "resdb/a.json"));
        ResObject.Context third = LoadAsync("ResDB/A.json", userData: 3);
        Assert.True(third.isDone);
        Assert.Equal("{\"a\":1}", third.toString);
        Assert.Equal(3, third.resObject!.refCount);

        ResObject resource = first.resObject!;
        first.Dispose();
        // A second Dispose of the same context must not count again: three requests less first and
        // second leave 1, not 0.
        first.Dispose();
        second.Dispose();
        Assert.Equal(1, resource.refCount);
        Assert.Same(resource, ResObject._resDict["ResDB/A.json"]);
        // The last release removes the dictionary entry and puts the resource in its Dispose
        // state.
        third.Dispose();
        Assert.Empty(ResObject._resDict);
        Assert.Equal(ResObject.OperST.Dispose, resource.operST);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_requests_still_hear()
    {
        _run.InPackage("resdb/a.txt", Utf8("a"));
        // Registered first, so its callback throws before the one of good is reached.
        ResObject.Context bad = ResObject.Load("resdb/a.txt", false, onFinish_: _ => throw new InvalidOperationException("boom"));
        ResObject.Context good = LoadAsync("resdb/a.txt", userData: "good");
        Assert.True(_run.StepUntil(() => good.isDone));
        Assert.Equal(["finish:good"], _heard);
        Assert.True(bad.isDone);
        Assert.Contains(_run.Logged, m => m.Kind == Platform.Diagnostics.LogKind.Exception && m.Text.Contains("callback failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_for_the_asset_does_not_join_a_resource_that_only_fetched_the_file()
    {
        _run.InPackage("resdb/a.txt", Utf8("a"));
        // The fourth argument is false, so the file is fetched but no asset is made from it.
        ResObject.Context fetched = ResObject.Load("resdb/a.txt", true, false, false, false);
        Assert.Null(fetched.toObject);

        // Joining the fetch-only resource would leave this caller without its asset, so a second
        // resource is made and takes over the dictionary entry.
        ResObject.Context wanted = ResObject.Load("resdb/a.txt", true);
        Assert.Equal("a", wanted.toString);
        Assert.NotSame(fetched.resObject, wanted.resObject);
        // The other way round sharing is fine: a request for the file alone joins a resource that
        // has the asset as well.
        Assert.Same(wanted.resObject, ResObject.Load("resdb/a.txt", true, false, false, false).resObject);

        // Releasing the fetch-only resource leaves the entry of the other.
        fetched.Dispose();
        Assert.Same(wanted.resObject, ResObject._resDict["resdb/a.txt"]);
    }

    [Fact]
    public void A_synchronous_request_finishes_inside_the_call_also_when_it_joins_an_asynchronous_load()
    {
        _run.InPackage("resdb/p.png", Png(3, 2));
        ResObject.Context early = LoadAsync("resdb/p.png", userData: "async");
        Assert.False(early.isDone);

        // It cannot wait for the pending read, so the load is done at once within this call, and
        // that completes the earlier request too. Callbacks follow the order of the requests,
        // async before sync.
        ResObject.Context sync = ResObject.Load("resdb/p.png", true, false, true, false, "sync", Heard("finish"), Heard("failed"));

        Assert.True(sync.isDone);
        Assert.True(early.isDone);
        Assert.Equal(["finish:async", "finish:sync"], _heard);
        Assert.Same(early.toTexture, sync.toTexture);
        Assert.Equal(3, sync.toTexture!.Width);

        // The replaced asynchronous read reports nothing more.
        _run.Step(5);
        Assert.Equal(2, _heard.Count);
        Assert.Equal(2, sync.resObject!.refCount);
    }

    [Fact]
    public void A_synchronous_asset_request_finishes_while_its_package_bundle_is_read_asynchronously()
    {
        // The widths 5 and 6 show later which picture a request received.
        _run.InPackage("resdb/ui/icons.ab", new BundleBuilder()
            .AddTexture("resdb/ui/a.png", Picture(5, 1))
            .AddTexture("resdb/ui/b.png", Picture(6, 1)).ToBytes());
        // The part before the @ names the bundle and the part after it the asset inside. This
        // request starts the asynchronous read of icons.ab that the synchronous one below runs
        // into.
        ResObject.Context early = LoadAsync("resdb/ui/icons@resdb/ui/a.png", userData: "a");
        ResObject.Context sameAsync = LoadAsync("resdb/ui/icons@resdb/ui/b.png", userData: "b async");
        ResObject.Context sync = ResObject.Load("resdb/ui/icons@resdb/ui/b.png", true, false, true, false, "b sync", Heard("finish"), Heard("failed"));

        Assert.True(sync.isDone);
        Assert.True(sameAsync.isDone);
        Assert.Equal(6, sync.toTexture!.Width);
        Assert.True(_run.StepUntil(() => early.isDone));
        Assert.Equal(5, early.toTexture!.Width);
        _run.Step(5);
        // Both requests for b finish inside the synchronous call; a waits for later frames
        // although it was asked for first.
        Assert.Equal(["finish:b async", "finish:b sync", "finish:a"], _heard);
        // The bundle is held once by each of the two asset resources, a and b, not once by each of
        // the three requests.
        Assert.Equal(2, ResObject._resDict["resdb/ui/icons.ab"].refCount);
    }

    [Fact]
    public void A_request_released_while_loading_hears_no_completion_and_the_last_release_frees_what_the_load_made()
    {
        _run.InPackage("resdb/p.png", Png(2, 2));
        ResObject.Context gone = LoadAsync("resdb/p.png", userData: "gone");
        ResObject.Context kept = LoadAsync("resdb/p.png", userData: "kept");
        // Released before the load ends, so gone hears no finish and never becomes done, while
        // kept holds the resource alive.
        gone.Dispose();
        Assert.True(_run.StepUntil(() => kept.isDone));
        Assert.Equal(["finish:kept"], _heard);
        Assert.False(gone.isDone);

        _heard.Clear();
        _run.InPackage("resdb/q.png", Png(2, 2));
        ResObject.Context only = LoadAsync("resdb/q.png", userData: "only");
        ResObject resource = only.resObject!;
        only.Dispose();
        // The entry goes at once, so a new request cannot join a resource that is about to be
        // freed, even though its read is still running.
        Assert.DoesNotContain("resdb/q.png", ResObject._resDict.Keys);
        // The read goes on off the main thread; once it ends the resource frees what it made.
        Assert.True(_run.StepUntil(() => resource.operST == ResObject.OperST.Dispose));
        _run.Step(5);
        Assert.Empty(_heard);
        // The picture may have been made after the release; nobody holds it then, so the resource
        // has to drop it itself.
        Assert.Null(resource.assetLoaded);

        // A fresh load of the path starts afresh.
        ResObject.Context again = ResObject.Load("resdb/q.png", true);
        Assert.NotSame(resource, again.resObject);
        Assert.NotNull(again.toTexture);
    }

    [Fact]
    public void A_failure_still_reaches_a_request_released_while_loading_and_leaves_no_entry()
    {
        ResObject.Context gone = LoadAsync("resdb/missing.txt", userData: "gone");
        ResObject.Context kept = LoadAsync("resdb/missing.txt", userData: "kept");
        gone.Dispose();
        Assert.True(_run.StepUntil(() => kept.isDone));
        // Unlike a finish, a failure is also told to a request that was already released, in the
        // order of the requests.
        Assert.Equal(["failed:gone", "failed:kept"], _heard);
        Assert.Empty(ResObject._resDict);

        // Since the failure left no entry, the next request looks for the file again and finds it.
        _run.InPackage("resdb/missing.txt", Utf8("now here"));
        Assert.Equal("now here", ResObject.Load("resdb/missing.txt", true).toString);
    }

    [Fact]
    public void Auto_dispose_frees_a_texture_after_its_finish_but_a_text_stays_readable()
    {
        _run.InPackage("resdb/p.png", Png(2, 2));
        _run.InPackage("resdb/t.txt", Utf8("text"));
        Texture2D? seen = null;
        // The finish callback is the time to use an auto-disposed texture: the context gives up
        // its resource right after it.
        ResObject.Context picture = ResObject.Load("resdb/p.png", true, true, onFinish_: c => seen = c.toTexture);
        ResObject.Context text = ResObject.Load("resdb/t.txt", true, true);

        Assert.NotNull(seen);
        Assert.True(seen.IsDestroyed);
        Assert.Null(picture.resObject);
        // The string is still readable from the context although its resource has left the
        // dictionary.
        Assert.Equal("text", text.toString);
        Assert.Empty(ResObject._resDict);

        // While another request holds it, the auto-disposed request's texture lives on.
        ResObject.Context holder = ResObject.Load("resdb/p.png", true);
        // Auto-dispose gives back only this request's own hold, so the shared texture lasts until
        // holder lets go as well.
        ResObject.Context brief = ResObject.Load("resdb/p.png", true, true);
        Assert.False(brief.toTexture!.IsDestroyed);
        holder.Dispose();
        Assert.True(brief.toTexture!.IsDestroyed);
    }

    [Fact]
    public void Each_template_request_gets_its_own_instance_and_the_template_goes_with_the_last_request()
    {
        _run.InPackage("resdb/marker.prefab.ab", new BundleBuilder().AddText("resdb/marker.prefab", Template, AssetKind.Template).ToBytes());
        ResObject.Context a = ResObject.Load("resdb/marker.prefab.ab", true);
        ResObject.Context b = ResObject.Load("resdb/marker.prefab.ab", true);
        // This is the loaded template that both requests share; toSceneObject gives each context a
        // copy made from it.
        var template = (SceneObject)a.resObject!.assetLoaded!;
        SceneObject first = a.toSceneObject!;
        SceneObject second = b.toSceneObject!;

        Assert.Equal(ResConst.Type.Prefab, a.resObject.type);
        Assert.NotSame(first, second);
        Assert.NotSame(template, first);
        Assert.Equal("Tip", first.Transform.GetChild(0).SceneObject.Name);

        // Disposing a context destroys its own instance. The template has to stay, because b still
        // holds the resource.
        a.Dispose();
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.False(template.IsDestroyed);
        b.Dispose();
        Assert.True(second.IsDestroyed);
        Assert.True(template.IsDestroyed);

        // Auto-disposed, the request keeps its instance while the template goes at once.
        ResObject.Context brief = ResObject.Load("resdb/marker.prefab.ab", true, true);
        Assert.False(brief.toSceneObject!.IsDestroyed);
        Assert.Empty(ResObject._resDict);
    }

    [Fact]
    public void A_private_resource_never_drops_the_shared_entry_of_its_path()
    {
        _run.InPackage("resdb/t.txt", Utf8("t"));
        ResObject.Context shared = ResObject.Load("resdb/t.txt", true);
        // Create makes a resource for this caller alone and does not enter it in the dictionary.
        ResObject.Context own = ResObject.Create("resdb/t.txt", true);
        Assert.NotSame(shared.resObject, own.resObject);
        // Both resources have the same path, so removing the entry by path alone would drop the
        // shared one here.
        own.Dispose();
        Assert.Same(shared.resObject, ResObject._resDict["resdb/t.txt"]);
        Assert.Same(shared.resObject, ResObject.Load("resdb/t.txt", true).resObject);
    }

    [Fact]
    public void Groups_complete_empty_in_the_call_and_with_progress_before_completion()
    {
        var events = new List<string>();
        // With no members there is nothing to count, so the group finishes inside the call with
        // its progress still 0.
        ResObject.ContextGroup empty = ResObject.Load(new List<string>(), false, onFinish_: g => events.Add("finish " + g.progress));
        Assert.True(empty.isDone);
        Assert.Equal(["finish 0"], events);

        events.Clear();
        _run.InPackage("resdb/a.txt", Utf8("a"));
        _run.InPackage("resdb/b.txt", Utf8("b"));
        // Loading a beforehand makes it complete the moment it joins the group, which gives the
        // first 0.5, one of two members. This context is never disposed and keeps a loaded.
        ResObject.Load("resdb/a.txt", true);
        List<string> paths = ["resdb/a.txt", "resdb/b.txt"];
        ResObject.ContextGroup group = ResObject.Load(paths, true, false, true, false, null,
            g => events.Add("finish"), g => events.Add("failed"), g => events.Add("progress " + g.progress));
        Assert.True(group.isDone);
        // b reports its read while it is being requested, before it joins the group.
        Assert.Equal(["progress 0.5", "progress 0.5", "progress 1", "finish"], events);
        Assert.Equal("b", group.Get(paths[1])!.toString);
        // The text is equal but the string object is another one, so the lookup goes by reference;
        // callers must pass the very string they put in the list.
        Assert.Null(group.Get(new string("resdb/b.txt".AsSpan())));
        // An index past the last member gives null and does not throw.
        Assert.Null(group.Get(2));

        group.Dispose();
        // Releasing the group frees b, while a stays in the dictionary for the request made before
        // the group.
        Assert.Single(ResObject._resDict);
    }

    [Fact]
    public void A_group_fails_at_its_first_failed_member_requests_no_more_and_releases_the_rest()
    {
        _run.InPackage("resdb/a.txt", Utf8("a"));
        _run.InPackage("resdb/c.txt", Utf8("c"));
        string? error = null;
        int failures = 0;
        // Members are requested in list order: a loads, gone fails, and c is not requested. The
        // hold on a is given back, so the dictionary ends up empty.
        ResObject.ContextGroup group = ResObject.Load(["resdb/a.txt", "resdb/gone.txt", "resdb/c.txt"], true,
            onFailed_: g => { failures++; error = g.error; });

        Assert.True(group.isError);
        Assert.Equal(1, failures);
        // The group itself carries no error text, so isError is the sign of failure to test for.
        Assert.Equal(string.Empty, error);
        Assert.Empty(group.contexts);
        Assert.Empty(ResObject._resDict);
    }

    [Fact]
    public void An_asynchronous_group_ends_once_and_ignores_what_its_members_report_later()
    {
        _run.InPackage("resdb/a.txt", Utf8("a"));
        var events = new List<string>();
        ResObject.ContextGroup group = ResObject.Load(["resdb/a.txt", "resdb/gone.txt"], false, true,
            onFinish_: _ => events.Add("finish"), onFailed_: _ => events.Add("failed"));
        Assert.False(group.isDone);
        Assert.True(_run.StepUntil(() => group.isDone));
        // Ten more frames let any late report of a member arrive; the group must not pass it on as
        // a second ending.
        _run.Step(10);
        Assert.Equal(["failed"], events);
        Assert.Empty(ResObject._resDict);
    }

    [Fact]
    public void Texts_and_bytes_are_saved_and_addresses_escaped()
    {
        _run.InPackage("resdb/t.txt", Utf8("héllo"));
        _run.InPackage("resdb/d.dat", [1, 2, 3]);
        string target = Path.Combine(_run.Root, "out", "t.txt");
        ResObject.Load("resdb/t.txt", true).resObject!.Save(target);
        // The saved bytes equal the plain UTF-8 encoding, so no byte order mark is put in front.
        Assert.Equal(Utf8("héllo"), File.ReadAllBytes(target));

        string none = Path.Combine(_run.Root, "out", "none.dat");
        // A default load keeps no raw bytes for a .dat file, so Save has nothing to write and
        // creates no file.
        ResObject.Load("resdb/d.dat", true).resObject!.Save(none);
        Assert.False(File.Exists(none));
        string kept = Path.Combine(_run.Root, "out", "kept.dat");
        // The last true asks for the bytes to be kept, which lets Save write them.
        ResObject.Create("resdb/d.dat", true, false, true, true).resObject!.Save(kept);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(kept));

        // The space becomes %20, not a plus sign, and the plus itself is escaped, so the two
        // cannot be confused.
        Assert.Equal("x%2By%20z%23w%26v%3Du", ResObject.Url("x+y z#w&v=u"));
        // Every byte is escaped, the plain letter too: the Chinese character is the two GB2312
        // bytes D6 D0, and a is 61.
        Assert.Equal("%D6%D0%61", ResObject.UTF8ToGB2312("中a"));
    }

    [Fact]
    public void The_description_names_path_kind_and_state_and_hides_address_queries()
    {
        ResObject.Context loading = ResObject.Load("resdb/a@b@c.txt", false);
        // No frame has been stepped, so the state is still Loading. The kind is Text from the .txt
        // ending, despite the two @ signs in the path.
        Assert.Equal("ResObject(path = resdb/a@b@c.txt type = Text _operST = Loading)", loading.resObject!.ToString());
        loading.Dispose();
        // The query is hidden only up to the comma, so the words after the address survive.
        Assert.Equal("see http://h/x.png?<hidden>, then", LogText.Redact("see http://h/x.png?sig=secret, then"));

        // The cast picks the overload for a single path; a bare null could also mean a list. The
        // failure comes inside the call and leaves no dictionary entry.
        ResObject.Context empty = ResObject.Load((string?)null, true);
        Assert.True(empty.isError);
        Assert.Equal("KyClient -> ResObject -> LoadAsset -> path is empty", empty.error);
        Assert.Contains(_run.Errors, e => e.EndsWith("KyClient -> ResObject -> LoadAsset -> path is empty", StringComparison.Ordinal));
        Assert.Empty(ResObject._resDict);
    }
}
