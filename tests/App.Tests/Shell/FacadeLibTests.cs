/*
 * Checks the message traffic between FacadeLib and the host in both directions. Calls out reach
 * the host bridge at once under a wire name; messages in are bound to their handlers on arrival,
 * queued, and run at the next step, so tests send, step and then look. A scene message has one
 * replaceable handler, model and print messages have an ordered set, and a request that expects an
 * answer fills a one-shot slot. ReturnOperate is answered even when no handler does it. Two tables
 * list the calls and messages and feed the theories.
 */
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

public sealed class FacadeLibTests
{
    private const string Json = """{"k":"v"}""";

    /// <summary>Every call out: how it is made, its wire name and argument, and the answer message of a request.</summary>
    private static readonly Dictionary<string, (Action<FacadeLib, FacadeLib.Func> Call, string Wire, string? Arg, string? Answer)> s_callsOut = new()
    {
        ["OnEngineInitFinish"] = ((f, _) => f.OnEngineInitFinish(), "engineInitFinish", null, null),
        ["OnEngineInitFailed"] = ((f, _) => f.OnEngineInitFailed(), "engineInitFailed", null, null),
        ["destroyed"] = ((f, _) => EngineObject.DestroyImmediate(f), "vexaStopRunning", null, null),
        ["OnSceneLoadFinish"] = ((f, _) => f.OnSceneLoadFinish(), "sceneLoadFinish", null, null),
        ["OnSceneUnLoadFinish"] = ((f, _) => f.OnSceneUnLoadFinish(), "sceneUnLoadFinish", null, null),
        ["OnSwitchAppWindow"] = ((f, _) => f.OnSwitchAppWindow(), "switchAppWindow", null, null),
        ["OnSaveModelWorks"] = ((f, cb) => f.OnSaveModelWorks(Json, cb), "saveModelWorks", Json, "SaveModelFinish"),
        ["OnPrintModelWorks"] = ((f, _) => f.OnPrintModelWorks(Json), "printModelWorks", Json, null),
        ["OnPhotoAlbums"] = ((f, cb) => f.OnPhotoAlbums(Json, cb), "photoAlbums", Json, "PhotoAlbumsFinish"),
        ["OnOpenPopups"] = ((f, cb) => f.OnOpenPopups(Json, cb), "openPopups", Json, "SystemPopupsFinish"),
        ["OnShowOrHideLoding"] = ((f, _) => f.OnShowOrHideLoding(Json), "showOrHideLoding", Json, null),
        ["OnGetSystemInfo"] = ((f, cb) => f.OnGetSystemInfo(cb), "getSystemInfo", null, "GetSystemInfoFinish"),
        ["OnSignOssPath"] = ((f, cb) => f.OnSignOssPath(cb, Json), "signOssPath", Json, "SignOssPathFinish"),
        ["OnSelectUpdateModel"] = ((f, _) => f.OnSelectUpdateModel(Json), "selectUpdateModel", Json, null),
        ["OnSendModelBatch"] = ((f, _) => f.OnSendModelBatch(Json), "sendModelBatch", Json, null),
        ["OnSystemShake"] = ((f, _) => f.OnSystemShake(), "systemShake", null, null),
        ["OnBuyElectronics"] = ((f, _) => f.OnBuyElectronics(Json), "buyElectronics", Json, null),
        ["OnReturnOperate"] = ((f, _) => f.OnReturnOperate(FacadeLib.ReturnStay), "onReturnOperate", """{"value":false}""", null),
    };

    /// <summary>Every host message and how a handler of its kind is put in place.</summary>
    private static readonly Dictionary<string, Action<FacadeLib, FacadeLib.Func>> s_messages = new()
    {
        ["OpenScene"] = (f, h) => f.OpenSceneCallback(h),
        ["UpdateScene"] = (f, h) => f.UpdateSceneCallback(h),
        ["CloseScene"] = (f, h) => f.CloseSceneCallback(h),
        ["OperateModel"] = (f, h) => f.OperateModelCallback(h),
        ["PrintOperate"] = (f, h) => f.PrintOperateCallback(h),
        ["ReturnOperate"] = (f, h) => f.ReturnOperateCallback(h),
        ["PhotoAlbumsFinish"] = (f, h) => f.OnPhotoAlbums("{}", h),
        ["SystemPopupsFinish"] = (f, h) => f.OnOpenPopups("{}", h),
        ["SaveModelFinish"] = (f, h) => f.OnSaveModelWorks("{}", h),
        ["GetSystemInfoFinish"] = (f, h) => f.OnGetSystemInfo(h),
        ["SignOssPathFinish"] = (f, h) => f.OnSignOssPath(h, "{}"),
    };

    /// <summary>
    /// Gives each of the 18 calls twice, with a host and without, 36 cases in all. Only the name
    /// travels as data and the test looks the delegates up by it, which keeps the cases readable
    /// and serializable.
    /// </summary>
    public static TheoryData<string, bool> CallsOut()
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in s_callsOut.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    public static TheoryData<string> Messages() => [.. s_messages.Keys];

    /// <summary>
    /// ReturnOperate is left out because its text is not parsed: its handler gets null for both
    /// text and tree, so bad JSON is no error there.
    /// </summary>
    public static TheoryData<string> ParsedMessages() => [.. s_messages.Keys.Where(m => m != "ReturnOperate")];

    [Fact]
    public void The_facade_is_the_instance_from_its_wake_says_so_to_the_host_once_at_start_and_goodbye_when_destroyed()
    {
        using var runner = new HeadlessRunner();
        var host = new RecordingHost();
        FacadeLib.hostBridge = host;
        FacadeLib facade = new SceneObject("Facade").AddComponent<FacadeLib>();
        Assert.Same(facade, FacadeLib.instance);
        // Waking sets the instance within AddComponent, but the host hears nothing until the first
        // frame starts the component.
        Assert.Empty(host.Calls);

        // Three frames rather than one, so that a start-up call repeated on each frame would show.
        runner.StepFrames(3);
        Assert.Equal([("engineInitFinish", (string?)null)], host.Calls);
        Assert.True(Application.RunInBackground);

        EngineObject.DestroyImmediate(facade.SceneObject);
        Assert.Equal(("vexaStopRunning", (string?)null), host.Calls[^1]);
        Assert.Null(FacadeLib.instance);
        // Ties the table to the facade: a message name added to one and not to the other fails
        // here, so a new message also gets the theories below.
        Assert.Equal(s_messages.Keys.Order(), FacadeLib.messageNames.Order());
    }

    [Theory]
    [MemberData(nameof(CallsOut))]
    public void Each_call_out_reaches_the_host_by_wire_name_and_without_a_host_a_request_still_keeps_its_callback(string call, bool withHost)
    {
        using var fixture = new FacadeFixture(withHost);
        (Action<FacadeLib, FacadeLib.Func> make, string wire, string? arg, string? answer) = s_callsOut[call];
        var answered = new List<string?>();

        // The callback is passed to each row, but only the rows with an answer name hand it to the
        // facade.
        make(fixture.Facade, (text, _) => answered.Add(text));

        if (withHost)
        {
            // The fixture has cleared the start-up call, so this must be the one call made.
            Assert.Equal([(wire, arg)], fixture.Host!.Calls);
        }

        // Runs with no host too: the request keeps its callback although nobody heard it, and an
        // answer fed in by hand still reaches it.
        if (answer is not null && call != "destroyed")
        {
            fixture.Facade.Receive(answer, """{"answer":1}""");
            fixture.Step();
            Assert.Equal(["""{"answer":1}"""], answered);
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_host_message_is_queued_and_reaches_its_handler_with_text_and_tree_at_the_next_pass(string message)
    {
        using var fixture = new FacadeFixture();
        var got = new List<(string? Text, JsonNode? Tree)>();
        s_messages[message](fixture.Facade, (text, tree) => got.Add((text, tree)));

        // Receive picks the message by its name and returns true for one it knows; the unknown
        // name at the end of the test gives false.
        Assert.True(fixture.Facade.Receive(message, """{"sceneName":"Doll","n":[1,2]}"""));
        // Nothing runs inside Receive itself; the handler is called during the step.
        Assert.Empty(got);
        fixture.Step();

        (string? text, JsonNode? tree) = Assert.Single(got);
        if (message == "ReturnOperate")
        {
            Assert.Null(text);
            Assert.Null(tree);
        }
        else
        {
            Assert.Equal("""{"sceneName":"Doll","n":[1,2]}""", text);
            Assert.Equal("Doll", (string?)tree!["sceneName"]);
            Assert.Equal(2, (int)tree["n"]![1]!);
        }

        Assert.False(fixture.Facade.Receive("NoSuchMessage", "{}"));
    }

    [Theory]
    [MemberData(nameof(ParsedMessages))]
    public void A_text_that_is_no_json_is_logged_naming_the_message_and_queues_nothing(string message)
    {
        using var fixture = new FacadeFixture();
        var got = new List<string?>();
        s_messages[message](fixture.Facade, (text, _) => got.Add(text));

        // Three kinds of bad text: cut off, null, and an object with the same key twice, which is
        // refused rather than settled on one of the values.
        fixture.Facade.Receive(message, """{"sceneName":""");
        fixture.Facade.Receive(message, null);
        fixture.Facade.Receive(message, """{"a":1,"a":2}""");
        Assert.Equal(0, fixture.Facade.EventCount);
        Assert.Equal(3, fixture.Of(LogKind.Error).Count(e => e.Contains($"KyClient -> FacadeLib -> {message} -> ", StringComparison.Ordinal)));

        // An answer slot is still waiting for a sound answer.
        fixture.Facade.Receive(message, "{}");
        fixture.Step();
        Assert.Equal(["{}"], got);
    }

    [Fact]
    public void Scene_handlers_are_replaced_and_a_message_without_a_handler_at_arrival_is_dropped()
    {
        using var fixture = new FacadeFixture();
        var got = new List<string>();
        // No handler is set yet, so this message is dropped at arrival and is not kept for the
        // handler set next.
        fixture.Facade.OpenScene("""{"n":0}""");
        fixture.Facade.OpenSceneCallback((text, _) => got.Add("first " + text));
        // Takes the place of the handler set just before, so no line starting with "first" may
        // appear.
        fixture.Facade.OpenSceneCallback((text, _) => got.Add("open " + text));
        fixture.Facade.OpenScene("""{"n":1}""");
        fixture.Facade.OpenScene("""{"n":2}""");
        fixture.Step();
        Assert.Equal(["""open {"n":1}""", """open {"n":2}"""], got);

        // Bound at arrival: clearing the handler afterwards does not lose the message.
        fixture.Facade.OpenScene("""{"n":3}""");
        fixture.Facade.OpenSceneCallback(null);
        fixture.Facade.OpenScene("""{"n":4}""");
        fixture.Step();
        Assert.Equal("""open {"n":3}""", got[^1]);
        // Of the five messages, 1, 2 and 3 are delivered; 0 and 4 arrived while no handler was
        // set.
        Assert.Equal(3, got.Count);
        Assert.Equal(0, fixture.Facade.EventCount);
    }

    [Fact]
    public void A_handler_set_is_bound_at_arrival_runs_in_order_and_skips_handlers_removed_before_delivery()
    {
        using var fixture = new FacadeFixture();
        var got = new List<string>();
        // Kept in variables because removal has to name the same delegate that was added.
        FacadeLib.Func a = (_, _) => got.Add("A");
        FacadeLib.Func b = (_, _) => got.Add("B");
        FacadeLib.Func c = (_, _) => got.Add("C");
        fixture.Facade.OperateModelCallback(a);
        fixture.Facade.OperateModelCallback(b);
        fixture.Facade.OperateModel("{}");
        fixture.Step();
        Assert.Equal(["A", "B"], got);

        got.Clear();
        fixture.Facade.OperateModel("{}");
        // The message is already bound to A and B. C comes too late for it, and A is taken out
        // before delivery, which leaves B.
        fixture.Facade.OperateModelCallback(c);
        fixture.Facade.UnOperateModelCallback(a);
        fixture.Step();
        Assert.Equal(["B"], got);

        // The same handler twice runs twice; removing it once takes the latest occurrence.
        got.Clear();
        fixture.Facade.UnOperateModelCallback(c);
        fixture.Facade.OperateModelCallback(b);
        fixture.Facade.OperateModelCallback(a);
        fixture.Facade.OperateModel("{}");
        // The message was bound to B, B, A. Removing b takes the later B and leaves B, A; removing
        // c changes nothing, since it is no longer in the set.
        fixture.Facade.UnOperateModelCallback(b);
        fixture.Facade.UnOperateModelCallback(c);
        fixture.Step();
        Assert.Equal(["B", "A"], got);

        // A handler that removes a later one of the same delivery (a view leaving) keeps it from running.
        got.Clear();
        FacadeLib.Func d = (_, _) => got.Add("D");
        fixture.Facade.PrintOperateCallback((_, _) =>
        {
            got.Add("leaver");
            fixture.Facade.UnPrintOperateCallback(d);
        });
        fixture.Facade.PrintOperateCallback(d);
        fixture.Facade.PrintOperate("{}");
        fixture.Step();
        Assert.Equal(["leaver"], got);
    }

    [Fact]
    public void A_throwing_handler_does_not_starve_the_rest_of_its_set_or_the_queue()
    {
        using var fixture = new FacadeFixture();
        var got = new List<string>();
        // Registered first, so its exception would keep the second handler from running if it got
        // out of the delivery loop. The failing scene handler tests the same for the message
        // queued behind it.
        fixture.Facade.PrintOperateCallback((_, _) => throw new InvalidOperationException("first fails"));
        fixture.Facade.PrintOperateCallback((_, _) => got.Add("second"));
        fixture.Facade.OpenSceneCallback((_, _) => throw new InvalidOperationException("scene fails"));
        fixture.Facade.CloseSceneCallback((_, _) => got.Add("close"));

        fixture.Facade.PrintOperate("{}");
        fixture.Facade.OpenScene("{}");
        fixture.Facade.CloseScene("{}");
        fixture.Step();

        Assert.Equal(["second", "close"], got);
        Assert.Equal(0, fixture.Facade.EventCount);
        // One error line per failure, in the order the messages were queued.
        string[] errors = [.. fixture.Of(LogKind.Error)];
        Assert.Equal(2, errors.Length);
        Assert.Contains("first fails", errors[0], StringComparison.Ordinal);
        Assert.Contains("scene fails", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_answer_slot_is_one_shot_and_a_newer_request_takes_the_routing()
    {
        using var fixture = new FacadeFixture();
        var got = new List<string>();
        fixture.Facade.OnOpenPopups("{}", (text, _) => got.Add("first " + text));
        fixture.Facade.OnOpenPopups("{}", (text, _) => got.Add("second " + text));
        Assert.Single(fixture.Of(LogKind.Warning), w => w.Contains("FacadeLib -> OnOpenPopups -> replaces", StringComparison.Ordinal));

        // Both answers arrive before the step. The first empties the slot, held by the second
        // request, so the second answer finds nobody waiting and only gives a warning.
        fixture.Facade.SystemPopupsFinish("""{"state":"Ok"}""");
        fixture.Facade.SystemPopupsFinish("""{"state":"Er"}""");
        fixture.Step();
        Assert.Equal(["""second {"state":"Ok"}"""], got);

        // A later request does not steal an answer that arrived before it.
        fixture.Facade.OnSaveModelWorks("{}", (text, _) => got.Add("save " + text));
        fixture.Facade.SaveModelFinish("1");
        // The answer above has already emptied the slot, so this request fills it anew; the queued
        // answer stays bound to the callback it found on arrival.
        fixture.Facade.OnSaveModelWorks("{}", (text, _) => got.Add("resave " + text));
        fixture.Step();
        Assert.Equal("save 1", got[^1]);

        // Answers nobody waits for: the duplicate above and one that was never asked for.
        fixture.Facade.GetSystemInfoFinish("""{"wifiLv":3}""");
        fixture.Step();
        Assert.Equal(2, got.Count);
        Assert.Equal(2, fixture.Of(LogKind.Warning).Count(w => w.Contains("no request waits for this answer", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("none", "true")]
    [InlineData("stay", "false")]
    [InlineData("leave", "true")]
    [InlineData("throws", "true")]
    [InlineData("removed", "true")]
    public void The_back_request_is_always_answered_once(string handler, string value)
    {
        using var fixture = new FacadeFixture();
        FacadeLib facade = fixture.Facade;
        // Only stay and leave answer by themselves. With no handler, one that throws or one
        // removed in time, the facade answers true in its place, so the host still gets its reply.
        FacadeLib.Func? back = handler switch
        {
            "stay" => (_, _) => facade.OnReturnOperate(FacadeLib.ReturnStay),
            "leave" => (_, _) => facade.OnReturnOperate(FacadeLib.ReturnLeave),
            "throws" => (_, _) => throw new InvalidOperationException("back fails"),
            "removed" => (_, _) => facade.OnReturnOperate(FacadeLib.ReturnStay),
            _ => null,
        };
        facade.ReturnOperateCallback(back);
        facade.ReturnOperate("anything");
        if (handler == "removed")
        {
            // Removed after arrival but before delivery. This handler would have answered false,
            // so the expected true shows that it did not run.
            facade.UnReturnOperateCallback(back);
        }

        Assert.Empty(fixture.Host!.Calls);
        fixture.Step();
        // A second step gives a repeated answer the chance to appear, which the single expected
        // call rules out.
        fixture.Step();
        Assert.Equal([("onReturnOperate", $$"""{"value":{{value}}}""")], fixture.Host.Calls);
    }
}
