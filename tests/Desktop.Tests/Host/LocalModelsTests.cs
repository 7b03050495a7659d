/*
 * Follows model files from a list of paths to the message the module receives. LocalModels.Message
 * builds the call and its JSON from the files, the printer size and the open scene; the instance
 * in the host's layer adds the file check, the printer choice, the remembered set and the status
 * notes. Tests act through that instance, through drops or through clicks on the panel, then run a
 * frame and read the host's log. What is sent depends on the scene the host holds to be open, so
 * the order of the steps matters.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.Desktop.Host;
using Platform.Devices;
using Platform.Runtime;

namespace Ky.Desktop.Tests.Host;

/// <summary>A person's own model files turned into the host messages the phone's host sends, through the host and its layer.</summary>
public sealed class LocalModelsTests : IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// The size of the printer chosen at the start, to which the choice comes back after a full
    /// round.
    /// </summary>
    private static readonly Vector3 s_common = new(220, 220, 250);
    private readonly HostFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Puts a small file of zero bytes under the fixture's root and returns its path. The tests
    /// look at the paths that are sent, not at any shape in the file.
    /// </summary>
    private string Model(string name)
    {
        string path = Path.Combine(_f.Root, name);
        File.WriteAllBytes(path, new byte[84]);
        return path;
    }

    /// <summary>The messages the host delivered to the module since the test began (after the facade's start).</summary>
    private List<(string Call, string? Arg)> Sent() => [.. _f.Logged.Where(l => l.Dir == "in").Select(l => (l.Call, l.Arg))];

    /// <summary>
    /// Stands in for the window's file drops. Each entry in Pending is one drop, handed out once
    /// and oldest first, and with none waiting the result is an empty list, not null.
    /// </summary>
    private sealed class Drops : IFileDropSource
    {
        public List<string[]> Pending { get; } = [];

        public IReadOnlyList<string> TakeDropped()
        {
            if (Pending.Count == 0)
            {
                return [];
            }

            string[] first = Pending[0];
            Pending.RemoveAt(0);
            return first;
        }
    }

    [Fact]
    public void A_set_of_files_becomes_one_print_preview_entry_each_written_exactly()
    {
        (string Call, string Arg)? message = LocalModels.Message(["/m/my cube.stl", "/m/球.OBJ"], modelPreview: false, s_common, openScene: null);

        Assert.Equal("OpenScene", message!.Value.Call);
        // The whole text is compared, so the order of keys and the form of numbers, such as 220.0,
        // count too. Ids and indexes start at 1, the default model is the first entry, and the
        // character outside ASCII is written as an escape.
        Assert.Equal(
            "{\"sceneName\":\"PrintPreview\",\"isFull\":true,\"config\":null,\"resRootPath\":null,\"supportType\":\"custom\"," +
            "\"printer\":{\"size\":{\"x\":220.0,\"y\":220.0,\"z\":250.0}},\"model\":{\"defModId\":\"local-1\",\"defModIndex\":1,\"modlist\":[" +
            "{\"source\":\"LocalModel\",\"modelIndex\":1,\"modelId\":\"local-1\",\"beltSupport\":false,\"modelRotate\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}," +
            "\"modelScale\":{\"x\":1.0,\"y\":1.0,\"z\":1.0},\"projPath\":\"\",\"meshPath\":\"/m/my cube.stl\",\"extend\":\"\"}," +
            "{\"source\":\"LocalModel\",\"modelIndex\":2,\"modelId\":\"local-2\",\"beltSupport\":false,\"modelRotate\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}," +
            "\"modelScale\":{\"x\":1.0,\"y\":1.0,\"z\":1.0},\"projPath\":\"\",\"meshPath\":\"/m/\\u7403.OBJ\",\"extend\":\"\"}],\"supportList\":[]}}",
            message.Value.Arg);
    }

    /// <summary>
    /// With no scene open, the flag picks the scene and the call is OpenScene. With one open, the
    /// call is UpdateScene for that scene and the flag has no say: in the fourth case the model
    /// preview is asked for, yet the open print preview gets all three files.
    /// </summary>
    [Theory]
    [InlineData(false, null, "OpenScene", "PrintPreview", 3)]
    [InlineData(true, null, "OpenScene", "ModPreview", 1)]
    [InlineData(false, "PrintPreview", "UpdateScene", "PrintPreview", 3)]
    [InlineData(true, "PrintPreview", "UpdateScene", "PrintPreview", 3)]
    [InlineData(false, "ModPreview", "UpdateScene", "ModPreview", 1)]
    public void The_message_follows_the_open_scene_and_the_model_preview_takes_the_first_file(
        bool modelPreview, string? open, string call, string scene, int entries)
    {
        (string Call, string Arg) message = LocalModels.Message(["/a.stl", "/b.off", "/c.mdl"], modelPreview, s_common, open)!.Value;

        JsonNode vo = JsonNode.Parse(message.Arg)!;
        Assert.Equal((call, scene), (message.Call, (string)vo["sceneName"]!));
        string[] files = ["/a.stl", "/b.off", "/c.mdl"];
        Assert.Equal(files[..entries], vo["model"]!["modlist"]!.AsArray().Select(e => (string)e!["meshPath"]!));
        // The printer's size goes along for the print preview alone.
        Assert.Equal(scene == "PrintPreview", vo["printer"] is not null);
    }

    [Fact]
    public void Another_open_scene_takes_no_models_and_the_host_says_so()
    {
        // No message at all is the answer for a scene that takes no models, so callers have to
        // check for null.
        Assert.Null(LocalModels.Message(["/a.stl"], false, s_common, "Pottery"));

        // The host learns which scene is open from the messages sent through it, so this has to
        // come before the attempt to open a model.
        _f.Host.Send("OpenScene", "{\"sceneName\":\"Pottery\"}");
        _f.Step();
        Assert.False(_f.Layer.Models.Open([Model("a.stl")], modelPreview: false));
        _f.Step();

        Assert.Equal("host: the open scene Pottery takes no models; close it first", _f.Host.Status);
        // The one message logged is the test's own OpenScene; the refused model added none.
        Assert.Equal(["OpenScene"], Sent().Select(s => s.Call));
    }

    [Fact]
    public void Files_that_are_no_models_give_one_status_line_and_are_left_out_of_what_is_sent()
    {
        // A folder whose name ends like a model file, to show that the extension alone is not
        // enough.
        Directory.CreateDirectory(Path.Combine(_f.Root, "folder.stl"));
        string notes = Path.Combine(_f.Root, "notes.txt");
        File.WriteAllText(notes, "x");

        Assert.False(_f.Layer.Models.Open([notes, Path.Combine(_f.Root, "folder.stl")], modelPreview: false));
        _f.Step();
        Assert.Empty(Sent());
        Assert.Equal("host: not a model file (STL, OBJ, OFF or MDL), left out: notes.txt, folder.stl", _f.Host.Status);
        Assert.True(_f.Host.NoteShowing);
        // The note stays for a set number of frames and then goes by itself, without a further
        // call.
        _f.Steps(DesktopHost.NoteFrames);
        Assert.False(_f.Host.NoteShowing);

        // Beside model files the others are left out, a missing model file is sent all the same (the module
        // reports the failed load).
        string cube = Model("my cube ü.STL");
        // This path is never created. It differs from the folder above in that nothing is there,
        // and it passes on its extension.
        string missing = Path.Combine(_f.Root, "gone.obj");
        Assert.True(_f.Layer.Models.Open([notes, cube, missing], modelPreview: false));
        _f.Step();
        (string call, string? arg) = Assert.Single(Sent());
        Assert.Equal("OpenScene", call);
        Assert.Equal([cube, missing], JsonNode.Parse(arg!)!["model"]!["modlist"]!.AsArray().Select(e => (string)e!["meshPath"]!));
        // The note about the file left out appears even though the open itself succeeded.
        Assert.Equal("host: not a model file (STL, OBJ, OFF or MDL), left out: notes.txt", _f.Host.Status);
    }

    [Fact]
    public void The_printer_choice_goes_round_the_sizes_and_reaches_the_next_open()
    {
        LocalModels models = _f.Layer.Models;
        Assert.Equal(s_common, models.Printer.Size);
        Assert.Contains(LocalModels.Printers, p => p.Size == new Vector3(97.344f, 129.792f, 160f) && p.Label == "Test printer 97.344 x 129.792 x 160");

        // One step fewer than there are printers leads from the first to the last. The call to
        // NextPrinter after the open then goes past the end and back to the first.
        for (int i = 0; i < LocalModels.Printers.Length - 1; i++)
        {
            models.NextPrinter();
        }

        models.Open([Model("a.stl")], modelPreview: false);
        _f.Step();
        JsonNode size = JsonNode.Parse(Sent()[0].Arg!)!["printer"]!["size"]!;
        // The size is read back from the message that was sent, so the choice is shown to reach
        // the module and not just the panel.
        Assert.Equal(LocalModels.Printers[^1].Size, new Vector3((float)size["x"]!, (float)size["y"]!, (float)size["z"]!));
        models.NextPrinter();
        Assert.Equal(s_common, models.Printer.Size);
    }

    [Fact]
    public void The_last_set_is_kept_across_runs_and_reopens_where_it_went()
    {
        string a = Model("a.stl");
        // With no set remembered, there is nothing to reopen and nothing is sent.
        Assert.False(_f.Layer.Models.ReopenLast());
        _f.Layer.Models.Open([a, Model("b.obj")], modelPreview: true);
        _f.Step();

        // A later run's host finds the set; a damaged file is no set.
        var later = new LocalModels(_f.Host, _f.LastModels);
        // Both files are remembered, although the model preview was sent only the first of them.
        Assert.Equal([a, Path.Combine(_f.Root, "b.obj")], later.Last.Files);
        Assert.True(later.Last.ModelPreview);
        // The message and the call out together leave no scene open in the host's eyes. The
        // reopened set therefore goes out as OpenScene; with the scene still open it would be an
        // UpdateScene.
        _f.Host.Send("CloseScene", "{\"sceneName\":\"ModPreview\"}");
        _f.Host.Call("sceneUnLoadFinish", null);
        Assert.True(later.ReopenLast());
        _f.Step();
        Assert.Equal([("OpenScene", "ModPreview"), ("CloseScene", "ModPreview"), ("OpenScene", "ModPreview")], Sent().Select(s => (s.Call, (string)JsonNode.Parse(s.Arg!)!["sceneName"]!)));

        // JSON that breaks off in the middle must give an empty set and not an exception, or a
        // damaged file would keep the host from starting.
        File.WriteAllText(_f.LastModels, "{\"Files\":[");
        Assert.Empty(new LocalModels(_f.Host, _f.LastModels).Last.Files);
    }

    [Fact]
    public void Drops_open_in_the_print_preview_with_shift_in_the_model_preview_and_wait_while_the_module_shows_a_dialog()
    {
        var drops = new Drops();
        string a = Model("a.stl");
        string b = Model("b.stl");
        // A call with no drop waiting must send nothing; the single message checked below covers
        // this too.
        _f.Layer.TakeDrops(drops);
        // Shift has to be down for a whole frame before the drop is taken, because the key is
        // looked at when TakeDrops runs. Letting it go afterwards no longer changes where the
        // files open.
        _f.Scripted.KeyDown(KeyCode.LeftShift);
        _f.Step();
        drops.Pending.Add([a, b]);
        _f.Layer.TakeDrops(drops);
        _f.Scripted.KeyUp(KeyCode.LeftShift);
        _f.Step();
        // Two files were dropped but the model preview takes one, and Single fails if more than
        // one message went out.
        Assert.Equal(("OpenScene", "ModPreview", 1), Sent().Select(s => (s.Call, (string)JsonNode.Parse(s.Arg!)!["sceneName"]!, JsonNode.Parse(s.Arg!)!["model"]!["modlist"]!.AsArray().Count)).Single());

        // While the module's dialog is up a drop opens nothing.
        _f.Host.Call("openPopups", "{\"type\":\"message\",\"title\":\"t\",\"content\":\"c\",\"isConfirm\":true}");
        drops.Pending.Add([a]);
        _f.Layer.TakeDrops(drops);
        _f.Step();
        // Still just the message of the first drop.
        Assert.Single(Sent());
        Assert.Equal("host: the models were not opened: answer what the module shows first", _f.Host.Status);

        // Once the model preview is open, a drop without Shift replaces its model.
        _f.Host.AnswerDialog(confirm: true);
        drops.Pending.Add([b, a]);
        _f.Layer.TakeDrops(drops);
        _f.Step();
        (string call, string? arg) = Sent()[^1];
        Assert.Equal("UpdateScene", call);
        // The model is b, the first file of this drop, and not the a that was dropped while the
        // dialog was up.
        Assert.Equal(b, (string)JsonNode.Parse(arg!)!["model"]!["modlist"]![0]!["meshPath"]!);
    }

    [Fact]
    public void The_panel_lists_its_actions_below_the_messages_and_a_click_on_the_printer_row_moves_the_choice_on()
    {
        // F2 opens the panel. The key is held for one frame and released in the next, so that it
        // counts as a single press.
        _f.Scripted.KeyDown(KeyCode.F2);
        _f.Step();
        _f.Scripted.KeyUp(KeyCode.F2);
        _f.Step();

        // Worked out from the screen's size, so that the boxes clicked below lie where the layer
        // has drawn its own.
        var layout = new HostLayout(Screen.Width, Screen.Height);
        IReadOnlyList<(HostWidget Widget, Box Box)> actions = layout.PanelActions(
            [new HostWidget(HostWidgetKind.PanelOpenModels), new HostWidget(HostWidgetKind.PanelPrinter), new HostWidget(HostWidgetKind.PanelReopen)]);
        Assert.True(actions[0].Box.Y >= 44 + layout.PanelRowsThatFit * HostLayout.RowHeight, "the actions sit below the message rows");
        Assert.True(actions[^1].Box.Y + actions[^1].Box.H <= layout.StatusBox.Y);

        Box printer = actions[1].Box;
        // Boxes count y from the top and the pointer from the bottom, hence the subtraction. Five
        // pixels in from the corner is inside the row, and press and release each get their own
        // frame.
        _f.Scripted.MoveTo(printer.X + 5, Screen.Height - (printer.Y + 5)).Press();
        _f.Step();
        _f.Scripted.Release();
        _f.Step();
        // One click moves the choice on by one, from the first printer to the second.
        Assert.Equal(LocalModels.Printers[1], _f.Layer.Models.Printer);
        Assert.Equal($"host: models open on the printer {LocalModels.Printers[1].Label}", _f.Host.Status);

        Box reopen = actions[2].Box;
        _f.Scripted.MoveTo(reopen.X + 5, Screen.Height - (reopen.Y + 5)).Press();
        _f.Step();
        _f.Scripted.Release();
        _f.Step();
        Assert.Equal("host: no models opened yet", _f.Host.Status);
        // Neither click sends the module anything: the printer choice waits for the next open, and
        // there was no set to reopen.
        Assert.Empty(Sent());
    }
}
