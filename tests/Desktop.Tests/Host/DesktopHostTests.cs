/*
 * Drives the host from both ends: the module's side calls out through the facade, and a scripted
 * person presses keys and buttons on the host's layer. Nothing is judged until frames are stepped,
 * since requests, input and answers move on frame by frame. Results are read from the host's open
 * dialog, overlay or album, from the callbacks collected in a list, and from the log, where "in"
 * is a message to the module and "out" a call from it. The fixture sets the static input source
 * and host bridge, so a test relies on its own fixture being the current one.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Desktop.Host;
using Platform.Devices;
using Platform.Runtime;

namespace Ky.Desktop.Tests.Host;

/// <summary>The host's answers to the module's calls out, through a real facade, and what a person does with the host's layer.</summary>
public sealed class DesktopHostTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private static readonly List<CannedMessage> s_messages =
        [new("OpenScene.Doll", "OpenScene", "{\"sceneName\":\"Doll\"}"), new("CloseScene.Doll", "CloseScene", "{\"sceneName\":\"Doll\"}")];

    /// <summary>
    /// Its constructor has already stepped one frame, so the log starts with the module's
    /// engineInitFinish before a test does anything.
    /// </summary>
    private readonly HostFixture _f = new(s_messages);
    private readonly List<string> _handled = [];

    public void Dispose() => _f.Dispose();

    private void Handle(string name, string? text) => _handled.Add(text is null ? name : $"{name} {text}");

    /// <summary>
    /// OK answers with state Ok through the confirm callback; Cancel and Close both answer Er
    /// through the cancel callback.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "OK", "{\"state\":\"Ok\"}", "confirm {\"state\":\"Ok\"}")]
    [InlineData(true, true, false, "Cancel", "{\"state\":\"Er\"}", "cancel {\"state\":\"Er\"}")]
    [InlineData(false, false, true, "Close", "{\"state\":\"Er\"}", "cancel {\"state\":\"Er\"}")]
    public void A_message_dialog_shows_the_buttons_asked_for_and_a_click_on_one_answers_the_module(
        bool cancel, bool confirm, bool close, string press, string answer, string handled)
    {
        PopupsFacede.ShowMsgPopups("Title", "Content", cancel, confirm, close, (t, _) => Handle("confirm", t), (t, _) => Handle("cancel", t));
        _f.Step();

        HostDialog dialog = _f.Host.Dialog!;
        Assert.Equal(("Title", "Content"), (dialog.Title, dialog.Content));
        var layout = new HostLayout(Screen.Width, Screen.Height);
        IReadOnlyList<(HostWidget Widget, Box Box)> buttons = layout.DialogButtons(dialog);
        // The expected order is fixed as Cancel, Close, OK, with the buttons not asked for
        // dropped.
        Assert.Equal(
            new[] { cancel ? "Cancel" : null, close ? "Close" : null, confirm ? "OK" : null }.OfType<string>(),
            buttons.Select(b => b.Widget.Label));

        // A person presses and releases on the button; the module does not see the press.
        Box box = buttons.Single(b => b.Widget.Label == press).Box;
        // The layout measures y from the top and the pointer from the bottom, so y is flipped. In
        // a window 600 high, a box at y 400 with height 40 is pressed at 600 - 420 = 180.
        _f.Scripted.MoveTo(box.X + box.W / 2, Screen.Height - (box.Y + box.H / 2)).Press();
        _f.Step();
        Assert.False(Input.GetMouseButton(Input.LeftButton));
        _f.Scripted.Release();
        _f.Steps(2);

        Assert.Null(_f.Host.Dialog);
        Assert.Equal([handled], _handled);
        Assert.Equal(("in", "SystemPopupsFinish", answer), _f.Logged[^1]);
    }

    [Fact]
    public void A_newer_dialog_replaces_the_open_one_and_back_closes_it_as_cancel()
    {
        // Both are asked for before a frame runs. The first ends without calling its callback, as
        // the single entry in the handled list shows at the end.
        PopupsFacede.ShowMsgPopups("First", "", false, true, false, (t, _) => Handle("first", t), null);
        PopupsFacede.ShowMsgPopups("Second", "", true, true, false, (t, _) => Handle("second ok", t), (t, _) => Handle("second cancel", t));
        _f.Step();
        Assert.Equal("Second", _f.Host.Dialog!.Title);

        _f.Scripted.KeyDown(KeyCode.Escape);
        _f.Step();
        Assert.False(Input.GetKey(KeyCode.Escape), "the back key is the host's");
        _f.Scripted.KeyUp(KeyCode.Escape);
        _f.Steps(2);

        Assert.Null(_f.Host.Dialog);
        Assert.Equal(["second cancel {\"state\":\"Er\"}"], _handled);
    }

    [Fact]
    public void Print_tips_show_the_four_sizes_and_a_standing_answer_replaces_the_person()
    {
        PopupsFacede.ShowPrintTipsPopups(0.123456f, 2.5f, "1.0", 1.25f);
        _f.Step();
        // The smallest size is cut, not rounded: 0.123456 is shown as 0.12345, where rounding
        // would give 0.12346. The default size arrives as text and keeps its "1.0".
        Assert.Equal(
            [("Current size", "1.25"), ("Default size", "1.0"), ("Smallest size", "0.12345"), ("Largest size", "2.5")],
            _f.Host.Dialog!.Sizes!);
        _f.Host.AnswerDialog(confirm: true);

        // From here on the host answers openPopups by itself, so the next dialog is confirmed with
        // no click and is gone two frames later.
        _f.Host.AddStandingAnswer("openPopups", "SystemPopupsFinish", "{\"state\":\"Ok\"}");
        PopupsFacede.ShowMsgPopups("T", "C", false, true, false, (t, _) => Handle("confirm", t), null);
        _f.Steps(2);

        Assert.Null(_f.Host.Dialog);
        Assert.Equal(["confirm {\"state\":\"Ok\"}"], _handled);
    }

    [Fact]
    public void The_loading_overlay_shows_its_text_and_progress_takes_the_pointer_and_closes_on_back_only_when_allowed()
    {
        // Progress comes before the kind in this call, while HostOverlay takes the kind first.
        // Kind 4 gives the text "Saving...", and the -1 used further down gives none.
        PopupsFacede.ShowLodingPopups(true, 0.4f, 4, false);
        _f.Step();
        Assert.Equal(new HostOverlay(4, 0.4f, false), _f.Host.Overlay);
        Assert.Equal("Saving...", _f.Host.Overlay!.Text);

        _f.Scripted.MoveTo(new Vector2(10, 10)).Press();
        _f.Step();
        Assert.False(Input.GetMouseButton(Input.LeftButton), "the overlay holds the pointer");
        _f.Scripted.Release();
        PressBack();
        Assert.NotNull(_f.Host.Overlay);

        PopupsFacede.ShowLodingPopups(true, -1, -1, true);
        _f.Step();
        Assert.Null(_f.Host.Overlay!.Text);
        PressBack();
        Assert.Null(_f.Host.Overlay);
        // Covers both presses of back: the one the overlay ignored and the one that closed it.
        // Neither was passed on to the module.
        Assert.DoesNotContain(_f.Logged, l => l.Call == "ReturnOperate");

        // Shown and hidden before the next frame, the overlay must not be left open.
        PopupsFacede.ShowLodingPopups(true, 0.5f, 1, false);
        PopupsFacede.ShowLodingPopups(false, -1, -1, false);
        _f.Step();
        Assert.Null(_f.Host.Overlay);
    }

    [Fact]
    public void The_album_lists_the_folders_pictures_and_answers_with_the_one_chosen_or_none_on_back()
    {
        _f.Facade.OnPhotoAlbums("{\"photoCount\":1}", (t, _) => Handle("photos", t));
        _f.Step();
        // The fixture's folder also holds notes.txt, which must not be listed; a.JPG shows that
        // the extension's case does not matter.
        Assert.Equal([Path.Combine(_f.Photos, "a.JPG"), Path.Combine(_f.Photos, "b.png")], _f.Host.Album!.Photos);

        _f.Host.PickPhotos([_f.Host.Album.Photos[1]]);
        _f.Steps(2);
        _f.Facade.OnPhotoAlbums("{}", (t, _) => Handle("again", t));
        _f.Step();
        PressBack();

        Assert.Equal([$"photos [{{\"photoPath\":\"{Path.Combine(_f.Photos, "b.png")}\"}}]", "again []"], _handled);
    }

    [Fact]
    public void System_info_path_signing_and_saves_are_answered_at_once_and_the_works_are_recorded()
    {
        _f.Facade.OnGetSystemInfo((t, _) => Handle("info", t));
        _f.Facade.OnSignOssPath((t, _) => Handle("signed", t), "{\"path\":\"a/b c.png\"}");
        _f.Facade.OnSaveModelWorks("{\"name\":\"pot\"}", (t, _) => Handle("saved", t));
        _f.Facade.OnPrintModelWorks("{\"name\":\"print\"}");
        _f.Steps(2);

        Assert.Equal(["info {\"wifiLv\":3,\"mobileLv\":2,\"batteryLv\":80}", "signed {\"ossPath\":\"a/b c.png\"}", "saved {\"state\":\"Ok\"}"], _handled);
        // One counter numbers the saved and the printed works together. The names are sorted here
        // because GetFiles promises no order.
        Assert.Equal(["001-saveModelWorks.json", "002-printModelWorks.json"], Directory.GetFiles(_f.Works).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("{\"name\":\"print\"}", File.ReadAllText(Path.Combine(_f.Works, "002-printModelWorks.json")));
    }

    /// <summary>
    /// With null the handler gives no answer, yet the log still shows ReturnLeave going out and the
    /// scene closes. ReturnStay is the case that keeps the scene open.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(FacadeLib.ReturnLeave, true)]
    [InlineData(FacadeLib.ReturnStay, false)]
    public void Back_with_nothing_of_the_hosts_open_asks_the_module_and_closes_the_open_scene_when_it_may_leave(string? answer, bool closes)
    {
        // Kept in a variable so that the same delegate can be unregistered at the end.
        FacadeLib.Func handler = (_, _) =>
        {
            if (answer is not null)
            {
                _f.Facade.OnReturnOperate(answer);
            }
        };
        _f.Facade.ReturnOperateCallback(handler);
        _f.Host.Send("OpenScene", "{\"sceneName\":\"Doll\"}");
        _f.Step();

        PressBack();
        // Runs past the host's waiting limit, so a close that comes late would still be seen in
        // the ReturnStay case.
        _f.Steps(DesktopHost.BackAnswerFrames + 2);

        Assert.Equal(
            [("in", "OpenScene", "{\"sceneName\":\"Doll\"}"), ("in", "ReturnOperate", ""), ("out", "onReturnOperate", answer ?? FacadeLib.ReturnLeave),
                .. closes ? new[] { ("in", "CloseScene", "{\"sceneName\":\"Doll\"}") } : []],
            _f.Logged.Skip(1).Select(l => (l.Dir, l.Call, l.Arg)));
        Assert.Equal(("out", "engineInitFinish", (string?)null), _f.Logged[0]);
        _f.Facade.UnReturnOperateCallback(handler);
    }

    [Fact]
    public void Without_an_answer_to_back_the_host_leaves_after_a_few_frames()
    {
        _f.Host.Send("OpenScene", "{\"sceneName\":\"Knead\"}");
        _f.Step();
        // With the facade destroyed, nothing is left to answer back, so the host's own waiting
        // limit has to close the scene.
        Platform.Scenes.EngineObject.DestroyImmediate(_f.FacadeObject);

        // Frame is the number the next step will use, so this is the frame in which Escape goes
        // down. The limit counts from it: the close must be logged at exactly asked +
        // BackAnswerFrames.
        int asked = _f.Frame;
        PressBack();
        _f.Steps(DesktopHost.BackAnswerFrames);

        string[] lines = File.ReadAllLines(_f.LogPath);
        JsonNode close = JsonNode.Parse(lines[^1])!;
        Assert.Equal("CloseScene", (string)close["call"]!);
        Assert.Equal("{\"sceneName\":\"Knead\"}", (string)close["arg"]!);
        Assert.Equal(asked + DesktopHost.BackAnswerFrames, (int)close["frame"]!);
    }

    [Fact]
    public void The_panel_opens_on_F2_a_click_on_a_row_sends_its_message_and_back_closes_it()
    {
        HostFixture f = _f;
        f.Scripted.KeyDown(KeyCode.F2);
        f.Step();
        f.Scripted.KeyUp(KeyCode.F2);
        Assert.True(f.Layer.PanelOpen);

        // Row 1 is the CloseScene message; the click lands 5 pixels inside the row's top left
        // corner.
        Box row = new HostLayout(Screen.Width, Screen.Height).PanelRows(s_messages)[1].Box;
        f.Scripted.MoveTo(row.X + 5, Screen.Height - (row.Y + 5)).Press();
        f.Step();
        Assert.False(Input.GetMouseButton(Input.LeftButton), "the panel takes the pointer over it");
        f.Scripted.Release();
        f.Steps(2);

        Assert.Equal(("in", "CloseScene", "{\"sceneName\":\"Doll\"}"), f.Logged[^1]);
        // The status still names the module's first call, although the host has sent CloseScene
        // since.
        Assert.Equal("host <- engineInitFinish", f.Host.Status);

        // Outside the panel the module has the pointer.
        f.Scripted.MoveTo(Screen.Width - 5, 100).Press();
        f.Step();
        Assert.True(Input.GetMouseButton(Input.LeftButton));
        f.Scripted.Release();
        f.Step();

        // Back closes the panel; the module is not asked.
        PressBack();
        Assert.False(f.Layer.PanelOpen);
        Assert.DoesNotContain(f.Logged, l => l.Call == "ReturnOperate");
    }

    /// <summary>
    /// Steps three frames in all: one with the key down, then two after its release, in which the
    /// host can act on it.
    /// </summary>
    private void PressBack()
    {
        _f.Scripted.KeyDown(KeyCode.Escape);
        _f.Step();
        _f.Scripted.KeyUp(KeyCode.Escape);
        _f.Steps(2);
    }
}
