/*
 * Runs the doll scene inside a ShellRun and checks what the view holds and what the host was told.
 * Open writes the avatar package and project record to a temporary folder, sends the scene request
 * as JSON through the facade and steps frames until the view has started; OpenAssembled goes on
 * until the doll's base exists. The tests then call the view's click handlers directly or send
 * host messages through the facade, and step frames wherever the result comes later. Host calls
 * pile up in one log that Heard and Overlay read, so a test that counts only later calls must
 * clear it first.
 */
using System.Text.Json.Nodes;
using Ky.App.Doll;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Content.Doll;
using Ky.Engine.Values;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Doll;

/// <summary>The doll scene over the content-built package, opened by the host with an avatar package the test writes.</summary>
public sealed class DollViewTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the run and its call log start
    /// fresh, while the built package is shared through the class fixture.
    /// </summary>
    private readonly ShellRun _run;
    private readonly string _files = Directory.CreateTempSubdirectory("ky-doll-files").FullName;

    public DollViewTests(BuiltPackage package) => _run = new ShellRun(package);

    public void Dispose()
    {
        // The run goes first, so the scene is closed before the folder holding its input files is
        // deleted.
        _run.Dispose();
        Directory.Delete(_files, recursive: true);
    }

    /// <summary>
    /// Gives null while the view is not registered or has another implementation, which lets Open
    /// poll it from the first frame on.
    /// </summary>
    private static DollMainView? Find() => ViewManager.Get(nameof(DollMainView))?.imps as DollMainView;

    /// <summary>
    /// Lists the JSON of the calls to one host method in the order they were made. A call without
    /// an argument stays in the list as null, so the count is still right.
    /// </summary>
    private List<string?> Heard(string method) => [.. _run.Host.Calls.Where(c => c.Method == method).Select(c => c.Json)];

    /// <summary>
    /// Reads the loading overlay's history as booleans: [true, false] means it was raised once and
    /// then lowered once. The method name has to match the host's spelling letter for letter.
    /// </summary>
    private List<bool> Overlay() => [.. Heard("showOrHideLoding").Select(j => JsonNode.Parse(j!)!["state"]!.GetValue<bool>())];

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_files, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Opens the scene on <paramref name="package"/> (none: no model item) with the project file text <paramref name="project"/>, and waits until the view has started.</summary>
    private DollMainView Open(byte[]? package, string? project = null)
    {
        // Without a package, modlist is left as the constructor made it, which is the case that
        // leads the view to its error state.
        var models = new OpenSceneModelVo();
        if (package is not null)
        {
            models.modlist = [new OpenSceneModelItemVo
            {
                // Without project text the path is empty and no file is written, so the view falls
                // back to its default record.
                source = "Doll", modelId = "doll-1", modelIndex = 0,
                meshPath = Write("avatar.zip", package), projPath = project is null ? string.Empty : Write("doll.json", System.Text.Encoding.UTF8.GetBytes(project)),
            }];
        }

        _run.Facade.OpenScene(JsonText.Write(new OpenSceneVo { sceneName = Constant.SCENE_DOLL, isFull = true, config = DollContent.ConfigText(), model = models }));
        // Starting has two outcomes: the error state, or a package path taken over. Waiting for
        // the path alone would time out for a scene opened without a package.
        Assert.True(_run.StepUntil(() => Find() is { } v && (v.curState == DollMainView.State.Error || v.datPath is not null)), "the doll view did not start");
        return Find()!;
    }

    private DollMainView OpenAssembled(byte[]? package = null, string? project = null)
    {
        // A null package means the complete default one. Tests whose package cannot be assembled
        // must call Open instead, because the wait below would fail for them.
        DollMainView view = Open(package ?? DollContent.AvatarPackage(), project);
        Assert.True(_run.StepUntil(() => view.model.baseGo is not null), "the doll was not put together");
        return view;
    }

    [Fact]
    public void The_package_becomes_a_doll_on_its_body_and_base_with_the_platforms_expressions()
    {
        // The package carries a bundle for three platforms, with linux neither first nor last, so
        // taking simply the first or the last one would fail the path check below.
        DollMainView view = OpenAssembled(DollContent.AvatarPackage(["android", "linux", "ios"]));

        DollMainView.ModelInfo doll = view.model;
        // GetFLAG gives the node of a body that the head and hair hang from. The same node matters
        // when bodies are switched, since the head must then move to the new body's node.
        Transform flag = DollMainView.GetFLAG(doll.body)!;
        Assert.Equal(("Head", flag), (doll.headGo!.Name, doll.headGo.Transform.Parent));
        Assert.Same(flag, doll.hairGo!.Transform.Parent);
        Assert.Null(doll.hairPGo);
        Assert.NotNull(doll.headGo.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
        Assert.Same(view.doll, doll.body!.Transform.Parent);
        Assert.Same(view.doll, doll.baseGo!.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(800f), doll.baseGo.Transform.LocalScale);
        Assert.Equal(-72f, view.doll!.LocalPosition.Y);
        Assert.Same(doll.body, view.itemDic[0]);
        Assert.True(view.isLoadItemFinish);
        // Inactive children are included, so a part that is hidden now cannot turn up on the wrong
        // layer when it is shown later.
        Assert.All(doll.body.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(DollMainView.DollLayerName, Layers.LayerToName(t.SceneObject.Layer)));

        Assert.EndsWith("head_linux.ab", view.contexts[DollPackage.AnimatorKey].resObject!.path, StringComparison.Ordinal);
        // The order counts here as well as the names: head mesh and picture, hair mesh and
        // picture, then the animator, base and body item.
        Assert.Equal(["head.mdl", "head.jpg", "hair.mdl", "hair.png", DollPackage.AnimatorKey, DollPackage.BaseKey, DollPackage.ItemKey], view.contexts.Keys);
        Assert.True(doll.headAnimator!.HasState(0, "fear"));
        Assert.Equal((DollMainView.State.Edit, true, true), (view.curState, view.dollData.isHair, view.dollData.isBase));
        Assert.Equal([true, false], Overlay());
        Assert.Empty(Heard("engineInitFailed"));
    }

    /// <summary>
    /// One row leaves out the hair mesh and its picture, the other only the picture: a mesh without
    /// its picture also counts as no hair.
    /// </summary>
    [Theory]
    [InlineData("hair.mdl", "hair.png")]
    [InlineData("hair.png")]
    public void Without_both_hair_entries_there_is_no_hair_and_the_switch_shows_no_hair_whatever_the_record_says(params string[] leave)
    {
        // The record asks for hair on purpose, to show that the missing entries outweigh it.
        DollMainView view = OpenAssembled(DollContent.AvatarPackage(null, leave), """{"bodyIndex":0,"isHair":true,"isBase":true}""");

        Assert.Null(view.model.hairGo);
        Assert.False(view.dollData.isHair);
        Assert.Equal(view.UN_COLOR, view.hairIcon!.Color);
        Assert.Equal(Color.White, view.noHairIcon!.Color);
        // The highlight sits under the icon of the current choice, so its parent shows which side
        // of the switch is on.
        Assert.Same(view.noHairIcon.Transform, view.bgHairIcon!.Parent);

        // The switch without hair changes nothing on screen and still counts as an edit.
        view.OnClickHair();
        Assert.Equal((false, true), (view.dollData.isHair, view.isEditor));
    }

    /// <summary>
    /// There are three bodies, so 2 is the last valid index, while 3 and -1 both fall back to 0.
    /// The third row also leaves out both switches, which then count as on, and text that is not
    /// JSON gives the same defaults. The height is -72 with the base and -88 without it.
    /// </summary>
    [Theory]
    [InlineData("""{"bodyIndex":2,"isHair":false,"isBase":false}""", 2, false, -88f)]
    [InlineData("""{"bodyIndex":3,"isHair":true,"isBase":true}""", 0, true, -72f)]
    [InlineData("""{"bodyIndex":-1}""", 0, true, -72f)]
    [InlineData("not a record", 0, true, -72f)]
    public void The_project_record_chooses_body_hair_and_base_and_a_body_out_of_range_is_body_zero(string project, int body, bool hair, float height)
    {
        DollMainView view = OpenAssembled(project: project);

        Assert.Equal((body, hair, !hair ? false : true), (view.dollData.bodyIndex, view.dollData.isHair, view.model.hairGo!.ActiveSelf));
        Assert.Same(view.model.body, view.itemDic[body]);
        Assert.True(view.bodyBtns[body].selected!.ActiveSelf);
        Assert.Equal(1, view.bodyBtns.Count(b => b.selected!.ActiveSelf));
        Assert.Equal(height, view.doll!.LocalPosition.Y);
        // Applying a stored record is no edit, so there is nothing to save yet.
        Assert.False(view.saveBtn!.Interactable);
    }

    [Fact]
    public void The_back_request_is_answered_true_until_a_change_then_false_with_the_discard_dialog_whose_confirm_closes_the_scene()
    {
        DollMainView view = OpenAssembled();
        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        Assert.Equal([FacadeLib.ReturnLeave], Heard("onReturnOperate"));
        Assert.Empty(Heard("openPopups"));

        // Switching the base is the edit that turns the next back request from leave into stay.
        view.OnClickBase();
        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        Assert.Equal(FacadeLib.ReturnStay, Heard("onReturnOperate")[^1]);
        Assert.Equal(DollMainView.State.Handle, view.curState);
        // Compares raw text, so the three flags must be written in this order and without spaces.
        Assert.Contains("\"isCancel\":true,\"isConfirm\":true,\"isClose\":false", Assert.Single(Heard("openPopups")), StringComparison.Ordinal);

        // While the dialog is open a back request is answered false and changes nothing.
        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        Assert.Equal(FacadeLib.ReturnStay, Heard("onReturnOperate")[^1]);
        Assert.Single(Heard("openPopups"));

        // Plays the host's part: the dialog's result comes back as a message, and "Ok" is the
        // confirming one.
        _run.Facade.Receive("SystemPopupsFinish", """{"state":"Ok"}""");
        Assert.True(_run.StepUntil(() => Heard("sceneUnLoadFinish").Count == 1));
        // The test still holds the view after its scene is unloaded, so it can check that the
        // state was reset, the loaded entries dropped and the body destroyed.
        Assert.Equal(DollMainView.State.Default, view.curState);
        Assert.Empty(view.contexts);
        Assert.False(view.model.body.IsAlive());
    }

    [Fact]
    public void Cancelling_the_discard_dialog_goes_back_to_editing()
    {
        // OnClickBack is called directly here, as the button in the scene would, instead of
        // through a back request from the host. The hair switch comes first because without an
        // edit no dialog would open.
        DollMainView view = OpenAssembled();
        view.OnClickHair();
        view.OnClickBack();
        _run.Facade.Receive("SystemPopupsFinish", """{"state":"Er"}""");
        _run.Runner.Step();

        Assert.Equal(DollMainView.State.Edit, view.curState);
        Assert.Empty(Heard("sceneUnLoadFinish"));
    }

    [Fact]
    public void Without_a_package_the_view_is_in_error_and_the_host_may_leave_at_once()
    {
        DollMainView view = Open(null);

        Assert.Equal(DollMainView.State.Error, view.curState);
        // The overlay is not raised at all in this case, so there is none to lower.
        Assert.Empty(Heard("showOrHideLoding"));
        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        Assert.Equal([FacadeLib.ReturnLeave], Heard("onReturnOperate"));
        // In the error state a click on the body panel does nothing, so isFinish, which the first
        // opening of the panel sets, stays false.
        view.OnClickBody();
        Assert.False(view.isFinish);
    }

    [Fact]
    public void A_package_without_the_head_picture_stops_with_the_overlay_up_and_tells_the_host_nothing()
    {
        DollMainView view = Open(DollContent.AvatarPackage(null, "head.jpg"));
        // A full package gives seven entries, so six means that the others are all in. The extra
        // frame after it gives a wrongly started assembly the chance to show itself.
        Assert.True(_run.StepUntil(() => view.contexts.Count == 6));
        _run.Runner.Step();

        Assert.Null(view.model.headGo);
        // The overlay was raised once and not lowered: the failure is visible only there and in
        // the log.
        Assert.Equal([true], Overlay());
        Assert.Empty(Heard("engineInitFailed"));
        Assert.Contains(_run.Of(LogKind.Error), l => l.Contains("head.jpg", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hostile_package_is_refused_with_its_reason_logged_and_nothing_written_outside_the_folder()
    {
        // The valid entry comes before the one that climbs out of the folder, so the checks below
        // can tell a package refused as a whole from one unpacked up to the bad entry.
        byte[] hostile = DollContent.Zip([("head.mdl", [1, 2, 3]), ("../../escaped.mdl", [4])]);
        DollMainView view = Open(hostile);
        // Both conditions are needed: the unpacking result has been dropped and the error has been
        // logged.
        Assert.True(_run.StepUntil(() => view.datInfo is null && _run.Of(LogKind.Error).Any(l => l.Contains("unpacked", StringComparison.Ordinal))));

        Assert.Contains(_run.Of(LogKind.Error), l => l.Contains("\"..\" part", StringComparison.Ordinal));
        Assert.Empty(view.contexts);
        Assert.Equal([true], Overlay());
        // Resolves the path to the place two levels above the unpack folder where the entry would
        // have landed.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(view.TEMPPATH, "..", "..", "escaped.mdl"))));
        Assert.False(File.Exists(Path.Combine(view.TEMPPATH, "head.mdl")));
    }

    [Fact]
    public void The_body_panel_loads_its_icons_once_and_a_chosen_body_is_kept_for_the_next_time()
    {
        DollMainView view = OpenAssembled();
        // Fixes the time each frame advances, so the panel's slide takes a steady number of steps.
        _run.Runner.FrameSeconds = 0.05f;
        // Opening the scene has already logged one raise and one lowering of the overlay. Clearing
        // the log leaves only those of the panel.
        _run.Host.Calls.Clear();

        view.OnClickBody();
        // No frame is stepped after the click, so the icons must be loaded and the overlay lowered
        // before OnClickBody returns.
        Assert.True(view.isFinish);
        Assert.Equal([true, false], Overlay());
        Assert.All(view.bodyBtns, b => Assert.NotNull(b.icon!.Sprite));
        Assert.True(view.bodyNode!.ActiveSelf);
        // The state changes to Body only when the slide has ended, although the panel is active
        // from the click on.
        Assert.True(_run.StepUntil(() => view.curState == DollMainView.State.Body));
        Assert.Equal(System.Numerics.Vector3.Zero, view.bodyNode.Transform.Find("Scroll")!.LocalPosition);

        SceneObject first = view.model.body!;
        // Choosing the body already worn is no edit.
        view.OnClickBodyItem(0);
        Assert.False(view.isEditor);

        view.OnClickBodyItem(1);
        Assert.Equal((1, true, true), (view.dollData.bodyIndex, view.isEditor, view.saveBtn!.Interactable));
        SceneObject second = view.itemDic[1];
        Assert.Same(second, view.model.body);
        // The former body is hidden and not destroyed, because itemDic keeps it for a later
        // choice.
        Assert.False(first.ActiveSelf);
        Assert.Same(DollMainView.GetFLAG(second), view.model.headGo!.Transform.Parent);
        Assert.Equal([false, true, false], view.bodyBtns.Select(b => b.selected!.ActiveSelf));
        Assert.Equal(2f / 3f, view.bodyScroll!.HorizontalNormalizedPosition, 3);

        view.OnClickBodyItem(0);
        Assert.Same(first, view.model.body);
        Assert.True(first.ActiveSelf);
        // Going back to body 0 took the kept object: two bodies have been used, so there are two
        // entries even after three choices.
        Assert.Equal(2, view.itemDic.Count);

        view.OnClickQuitBody();
        Assert.True(_run.StepUntil(() => view.curState == DollMainView.State.Edit));
        Assert.False(view.bodyNode.ActiveSelf);
        _run.Host.Calls.Clear();
        view.OnClickBody();
        // The icons are still there from the first opening, so the second one needs no overlay.
        // The log was cleared just before to make this visible.
        Assert.Empty(Heard("showOrHideLoding"));
        Assert.True(view.bodyNode.ActiveSelf);
        Assert.True(_run.StepUntil(() => view.curState == DollMainView.State.Body));
    }

    [Fact]
    public void A_body_is_not_chosen_while_another_loads()
    {
        DollMainView view = OpenAssembled();
        // Sets the flag by hand to stand for a body still loading, since a real load would be over
        // before the test could click.
        view.isLoadItemFinish = false;

        view.OnClickBodyItem(1);

        Assert.Equal(0, view.dollData.bodyIndex);
        Assert.Single(view.itemDic);
    }

    [Fact]
    public void Switches_move_the_doll_and_tint_the_icons_and_expressions_are_no_edit()
    {
        DollMainView view = OpenAssembled();

        view.OnClickBase();
        // Without the base the doll sits 16 lower, at -88 instead of -72, and the second click
        // brings it back.
        Assert.Equal((false, false, -88f), (view.dollData.isBase, view.model.baseGo!.ActiveSelf, view.doll!.LocalPosition.Y));
        Assert.Same(view.noBaseIcon!.Transform, view.bgBaseIcon!.Parent);
        Assert.Equal(new System.Numerics.Vector3(6f, -3f, 0f), view.bgBaseIcon.LocalPosition);
        view.OnClickBase();
        Assert.Equal(-72f, view.doll.LocalPosition.Y);
        view.OnClickHair();
        Assert.Equal((false, false), (view.dollData.isHair, view.model.hairGo!.ActiveSelf));
        Assert.Equal(view.UN_COLOR, view.hairIcon!.Color);

        // The switches above have set the edit flag. It is cleared so that the check further down
        // shows that an expression does not set it.
        view.isEditor = false;
        _run.Runner.FrameSeconds = 0.05f;
        view.OnClickEmoji();
        Assert.True(_run.StepUntil(() => view.curState == DollMainView.State.Emoji));
        view.OnClickEmojiItem(2);
        Assert.Equal([false, false, true, false, false, false], view.emojiBtns.Select(b => b.selected!.ActiveSelf));
        // The button is marked within the click, but the animator enters the new state only when a
        // frame runs.
        _run.Runner.Step();
        Assert.Equal(Animator.StringToHash("fear"), view.model.headAnimator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal((2, false), (view.curEmoji, view.isEditor));
        view.OnClickQuitEmoji();
        Assert.True(_run.StepUntil(() => view.curState == DollMainView.State.Edit));
        Assert.True(view.optionNode!.ActiveSelf);
        Assert.False(view.emojiNode!.ActiveSelf);
    }

    /// <summary>
    /// The limit counts bytes, not letters. 21 ASCII letters are 21 bytes and are cut to 18. Six
    /// Chinese characters of 3 bytes each plus "ab" make exactly 20 and stay whole. Seven Chinese
    /// characters make 21 and are cut to six, which is 18 bytes.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnopqr", "18/20")]
    [InlineData("中文中文中文ab", "中文中文中文ab", "20/20")]
    [InlineData("中文中文中文中", "中文中文中文", "18/20")]
    [InlineData("", "", "0/20")]
    public void A_name_past_20_utf8_bytes_is_cut_to_18(string typed, string kept, string counter)
    {
        DollMainView view = OpenAssembled();
        view.OnClickRename();
        Assert.Equal(DollMainView.State.Rename, view.curState);

        // Setting the text and calling the handler are both done by hand, as the input field would
        // do while typing. The handler writes the shortened text back into the field.
        view.input!.Text = typed;
        view.OnValueChangeName(typed);

        Assert.Equal((kept, counter), (view.input.Text, view.nameValue!.text));
    }

    [Fact]
    public void A_confirmed_name_is_kept_posted_to_the_name_renderer_and_its_picture_raised_on_the_plate_and_is_no_edit()
    {
        DollMainView view = OpenAssembled();
        // The test listens in place of the name renderer, so it can look at the request and later
        // answer it with a picture of its own.
        var asked = new List<NotifierParam?>();
        Notifier[] listen = [new Notifier(Notify.UnitTest.View.GetDollNameModel, asked.Add)];
        NotifierManager.RegNotifier(listen);
        try
        {
            view.OnClickRename();
            view.input!.Text = "Mia";
            view.OnClickConfirmNameEdit();
        }
        finally
        {
            // The notifier registry is shared, so the listener is taken out even when a click
            // throws; otherwise it would go on receiving posts in later tests.
            NotifierManager.UnregNotifier(listen);
        }

        NotifierParam request = Assert.Single(asked)!;
        Assert.Equal("Mia", request["Name"].As<string>());
        Assert.Equal("Mia", view.model.name);
        // The picture's opaque block becomes a relief that replaces the plate's mesh.
        MeshFilter plate = view.model.baseGo!.Transform.Find("字")!.SceneObject.GetComponent<MeshFilter>()!;
        Mesh before = plate.SharedMesh!;
        var picture = new Texture2D(64, 64);
        // The opaque block covers columns 16 to 47 and rows 24 to 39, that is 32 by 16 pixels, and
        // the rest is clear.
        picture.SetPixels32([.. Enumerable.Range(0, 64 * 64).Select(i => i % 64 is >= 16 and < 48 && i / 64 is >= 24 and < 40 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0))]);
        picture.Apply();
        // Answers as the renderer would. With the callback the view takes over the picture, and it
        // destroys it once the relief is made.
        request["CallBack"].As<Action<Texture2D>>()!(picture);
        Assert.NotSame(before, plate.SharedMesh);
        Assert.NotEmpty(plate.SharedMesh!.Triangles);
        Assert.True(picture.IsDestroyed);
        Assert.Equal((DollMainView.State.Edit, false, "0/20", string.Empty), (view.curState, view.isEditor, view.nameValue!.text, view.input.Text));
        Assert.True(view.optionNode!.ActiveSelf);
    }

    [Fact]
    public void A_panel_whose_scroll_has_no_height_ends_its_slide_at_once()
    {
        DollMainView view = OpenAssembled();
        var scroll = (RectTransform)view.emojiNode!.Transform.Find("Scroll")!;
        scroll.SizeDelta = scroll.SizeDelta with { Y = 0f };
        bool ended = false;

        // No frame is stepped, so the callback has to come in the part of the routine that runs
        // before its first wait.
        view.StartRoutine(view.PlayUIAnim(view.emojiNode, true, () => ended = true));

        Assert.True(ended);
    }

    /// <summary>
    /// The heights add up from the parts: 152 for the body with its head, 12.8 more with the base
    /// and 3.7 more with the hair, so both together give 152 + 12.8 + 3.7 = 168.5.
    /// </summary>
    [Theory]
    [InlineData(true, true, 168.5f)]
    [InlineData(true, false, 164.8f)]
    [InlineData(false, true, 155.7f)]
    [InlineData(false, false, 152f)]
    public void The_save_writes_the_record_and_one_world_space_mesh_of_the_shown_parts_and_tells_the_host_once(bool isBase, bool isHair, float height)
    {
        // Both parts are shown by default, so one click on a switch is enough to take its part
        // away.
        DollMainView view = OpenAssembled();
        if (!isBase)
        {
            view.OnClickBase();
        }

        if (!isHair)
        {
            view.OnClickHair();
        }

        // The thumbnail is read back from the camera's picture, which a drawing backend makes.
        using var gpu = new FakeRenderBackend();
        view.OnClickSave();
        Assert.True(_run.StepUntil(() => Heard("saveModelWorks").Count == 1), "the save did not finish");
        // A second click after the save must not start another one. Three more frames give a wrong
        // second report time to arrive before Assert.Single counts them.
        view.OnClickSave();
        _run.Runner.StepFrames(3);

        SaveModelVo report = JsonText.Read<SaveModelVo>(Assert.Single(Heard("saveModelWorks"))!);
        Assert.Equal("Doll", report.source);
        Assert.Equal(Path.ChangeExtension(report.icon, ".mdl"), report.mdlMeshPath);
        Assert.Equal(Path.ChangeExtension(report.icon, ".stl"), report.stlMeshPath);
        Assert.All((string?[])[report.icon, report.projPath, report.mdlMeshPath, report.stlMeshPath], f => Assert.True(File.Exists(f), f));
        Assert.Matches(@"Doll_\d{14}\.png$", report.icon);
        byte[] record = File.ReadAllBytes(report.projPath!);
        // The record file starts with the UTF-8 byte order mark, so the text is compared from the
        // fourth byte on.
        Assert.Equal([0xEF, 0xBB, 0xBF], record[..3]);
        Assert.Equal($$"""{"bodyIndex":0,"isHair":{{(isHair ? "true" : "false")}},"isBase":{{(isBase ? "true" : "false")}}}""", System.Text.Encoding.UTF8.GetString(record[3..]));

        // Measured at the saving scale of 100: the base reaches 11.8 below the feet, the hair 3.7 above the head.
        Assert.Equal(height * 100f, report.meshSize.Y, 0);
        // Only the base is wide enough to take the mesh past 9000 at this scale, so the width
        // shows whether it was merged in.
        Assert.Equal(isBase, report.meshSize.X > 9000f);
        Assert.Equal(new System.Numerics.Vector3(100f), view.doll!.LocalScale);
        Assert.False(view.dollEvent!.SceneObject.ActiveSelf);
        Assert.Equal(DollMainView.State.Handle, view.curState);
        // The log was not cleared: the first pair comes from opening the scene, the second from
        // saving.
        Assert.Equal([true, false, true, false], Overlay());
    }
}
