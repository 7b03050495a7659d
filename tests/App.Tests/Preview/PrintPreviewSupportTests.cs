/*
 * Drives the print preview through the messages its host sends and checks how it shows support
 * pictures in place of the plates. Each test opens a scene in a PreviewRun, writes small picture
 * grids into its folder, sends printSupport or printAdjust messages as JSON, and steps frames
 * until the player or the record changes. What the view did is then read from the view, from the
 * shared ShellRun.Records entry and from the calls the host heard. The last tests cover the drag
 * that turns through the grid, first as plain arithmetic in ScrubIndex and then with scripted
 * pointer input.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ky.App.Preview;
using Ky.App.Tests.Shell;
using Ky.Content.Preview;
using Platform.Devices;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Preview;

public sealed class PrintPreviewSupportTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// Compared with the host calls as exact text, so the order of the properties and the form -1.0
    /// count as well as the values.
    /// </summary>
    private const string Hidden = """{"state":false,"textCode":1,"progress":-1.0,"backClose":true}""";
    private const string Shown = """{"state":true,"textCode":-1,"progress":-1.0,"backClose":true}""";
    private readonly PreviewRun _run;

    public PrintPreviewSupportTests(BuiltPackage package) => _run = new PreviewRun(package);

    public void Dispose() => _run.Dispose();

    /// <summary>A picture grid file of <paramref name="columns"/> x <paramref name="rows"/> one-pixel cells.</summary>
    private string Grid(string name, int columns, int rows)
    {
        // The tests pass names ending in .gif, but the content is a container of columns × rows
        // PNG pictures. The full path is returned because it serves both as the message's
        // imagesPath and as the value the player's clip is compared with.
        string path = _run.File(name);
        File.WriteAllBytes(path, SupportPictures.Container(columns, rows, 1, 1, (_, _) => new Texture2D(1, 1).EncodeToPng()));
        return path;
    }

    /// <summary>The print preview with one model on plate 0, packed and drawn under custom supports (at scale 1, so without the scale tips).</summary>
    private PrintPreview3DView OpenAdjusting()
    {
        PreviewModels.WriteObj(_run.File("a.obj"), new Vector3(100, 100, 100));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, _run.File("a.obj"))]));
        // Waits for the load to end, so that a test counting overlay calls from here on sees only
        // those its own messages cause.
        _run.WaitFor("sceneLoadFinish");
        return view;
    }

    /// <summary>
    /// Builds the host's message. Without entries supportList is an empty array, as the printAdjust
    /// messages send it, and a null path is written as a JSON null, which is one of the load
    /// failures tested.
    /// </summary>
    private static string PrintOperate(string type, string supportType, params (int Batch, string? Path)[] entries)
    {
        var list = new JsonArray();
        foreach ((int batch, string? path) in entries)
        {
            list.Add(new JsonObject { ["batchIndex"] = batch, ["imagesPath"] = path });
        }

        return new JsonObject { ["sceneName"] = "PrintPreview", ["type"] = type, ["supportType"] = supportType, ["supportList"] = list }.ToJsonString();
    }

    /// <summary>
    /// Returns before the effect can be relied on: loading goes on over later frames, so tests step
    /// the runner until the state they expect appears.
    /// </summary>
    private void Send(string message) => _run.Shell.Facade.PrintOperate(message);

    /// <summary>
    /// The clip carries the path of the grid on show, so comparing it tells a newly loaded grid
    /// from the one before.
    /// </summary>
    private void WaitForGrid(PrintPreview3DView view, string path) =>
        Assert.True(_run.Shell.StepUntil(() => view.imageClip!.clip == path), $"the player never showed {path}");

    [Fact]
    public void Support_pictures_of_the_plate_shown_replace_the_records_entries_and_show_instead_of_the_plates()
    {
        PrintPreview3DView view = OpenAdjusting();
        string first = Grid("first.gif", 2, 1);
        string plate0 = Grid("plate0.gif", 2, 1);
        string plate1 = Grid("plate1.gif", 3, 2);
        SceneObject plates = view.GetRefGo("BatchObj")!;

        Send(PrintOperate("printSupport", "custom", (0, first)));
        WaitForGrid(view, first);
        // Plate 0's pictures are on show at this point. Moving to plate 1 makes the next message,
        // which has entries for both plates, prove that the entry is chosen by the plate shown and
        // not by its place in the list.
        view.curBatchIndex = 1;
        // Remembers how many overlay calls came before, since the host's list keeps growing;
        // Skip(overlays) later leaves only those of the second message.
        int overlays = _run.Heard("showOrHideLoding").Count;
        Send(PrintOperate("printSupport", "custom", (0, plate0), (1, plate1)));
        WaitForGrid(view, plate1);

        // Only plate 1's grid, shown from its first cell; the record's own list holds exactly the new entries.
        Assert.Equal((new Vector2(3, 2), Vector2.Zero), (view.imageClip!.clipCount, view.imageClip.clipIndex));
        Assert.Equal([(0, plate0), (1, plate1)], ShellRun.Records["PrintPreview"].supportList.Select(s => (s.batchIndex, s.imagesPath)));
        // The view and the record hold one and the same list, so a change made through either is
        // seen by both.
        Assert.Same(ShellRun.Records["PrintPreview"].supportList, view.supportArgsList);
        Assert.Equal("printSupport", view.printOperateType);
        Assert.True(view.supportObj!.SceneObject.ActiveInHierarchy && view.imageClip.SceneObject.ActiveInHierarchy);
        Assert.False(plates.ActiveSelf);

        // The list was not empty: the overlay comes only with the load and goes when it has finished.
        Assert.Equal([Hidden, Shown, Hidden], _run.Heard("showOrHideLoding").Skip(overlays));
        Assert.Empty(_run.Heard("openPopups"));
    }

    [Fact]
    public void Adjusting_under_recommended_supports_only_records_the_type_and_under_custom_ones_leaves_the_pictures()
    {
        PrintPreview3DView view = OpenAdjusting();
        string grid = Grid("plate0.gif", 4, 1);
        SceneObject plates = view.GetRefGo("BatchObj")!;
        Send(PrintOperate("printSupport", "custom", (0, grid)));
        WaitForGrid(view, grid);

        // Under recomm the message changes printOperateType and nothing else checked here: the
        // grid, the single entry and the hidden plates stay. The wait is on the type because no
        // other sign of the message having been handled appears.
        Send(PrintOperate("printAdjust", "recomm"));
        Assert.True(_run.Shell.StepUntil(() => view.printOperateType == "printAdjust"));
        Assert.Equal(grid, view.imageClip!.clip);
        Assert.Single(view.supportArgsList);
        Assert.False(plates.ActiveSelf);

        // Under custom the plates come back, the record's list is emptied and the player is
        // cleared and hidden.
        Send(PrintOperate("printAdjust", "custom"));
        Assert.True(_run.Shell.StepUntil(() => plates.ActiveSelf));
        Assert.Empty(ShellRun.Records["PrintPreview"].supportList);
        Assert.Null(view.imageClip.clip);
        Assert.Equal(Vector2.Zero, view.imageClip.clipCount);
        Assert.False(view.supportObj!.SceneObject.ActiveSelf);
        Assert.False(view.imageClip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Support_entries_without_the_plate_shown_load_nothing_and_take_the_overlay_down()
    {
        PrintPreview3DView view = OpenAdjusting();
        int overlays = _run.Heard("showOrHideLoding").Count;
        // Plate 0 is on show and the only entry is for plate 3, so no grid is loaded. The overlay
        // still goes up and comes down once, and no error dialog follows, because a plate without
        // an entry is not a failed load.
        Send(PrintOperate("printSupport", "recomm", (3, Grid("plate3.gif", 2, 2))));
        Assert.True(_run.Shell.StepUntil(() => view.supportArgsList.Count == 1));

        Assert.Equal([Shown, Hidden], _run.Heard("showOrHideLoding").Skip(overlays));
        Assert.Null(view.imageClip!.clip);
        Assert.Empty(_run.Heard("openPopups"));
    }

    /// <summary>
    /// Failure and the state the dialog answers with. Both Ok and Er must close the scene, so the
    /// outcome may not depend on the answer.
    /// </summary>
    public static TheoryData<string, string> LoadFailures() => new()
    {
        { "missing", "Ok" },
        { "damaged", "Er" },
        { "no path", "Ok" },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void Pictures_that_cannot_be_loaded_ask_for_a_dialog_whose_answer_closes_the_scene(string failure, string answer)
    {
        PrintPreview3DView view = OpenAdjusting();
        // Has the four letters .GIF at its start but only three bytes after them, so the file
        // exists and is read, yet cannot be taken apart into pictures.
        File.WriteAllBytes(_run.File("damaged.gif"), [.. ".GIF"u8, 1, 2, 3]);
        string? path = failure switch
        {
            "missing" => _run.File("none.gif"),
            "damaged" => _run.File("damaged.gif"),
            _ => null,
        };
        // Set up before the message is sent, because the dialog is asked for during the load and
        // the scene closes only on its answer.
        _run.Host.AnswerWith("openPopups", "SystemPopupsFinish", "{\"state\":\"" + answer + "\"}");
        Send(PrintOperate("printSupport", "custom", (0, path)));
        _run.WaitFor("sceneUnLoadFinish");

        Assert.Equal("""{"type":"message","title":"资源加载失败","content":"支撑资源加载失败","data":"","isCancel":false,"isConfirm":true,"isClose":false}""", Regex.Unescape(Assert.Single(_run.Heard("openPopups"))!));
        // Keeps the calls from the dialog on, without the overlay ones, whose place among them is
        // not tested. The window is switched before the host is told that the scene has gone.
        string[] heard = [.. _run.Host.Calls.Select(c => c.Method).SkipWhile(m => m != "openPopups").Where(m => m != "showOrHideLoding")];
        Assert.Equal(["openPopups", "switchAppWindow", "sceneUnLoadFinish"], heard);
        Assert.Equal(Hidden, _run.Heard("showOrHideLoding").Last());
        Assert.False(ShellRun.Records.ContainsKey("PrintPreview"));
        Assert.False(view.mono.IsAlive());
    }

    [Fact]
    public void A_scene_opened_with_support_entries_shows_the_first_plates_pictures_without_loading_its_models()
    {
        string grid = Grid("plate0.gif", 2, 1);
        PreviewModels.WriteObj(_run.File("a.obj"), new Vector3(20, 20, 20));
        JsonNode message = JsonNode.Parse(PreviewRun.Message("recomm", [new PreviewModel(0, _run.File("a.obj"))]))!;
        // Plate 1's entry comes first and names a file that is not there, so the test passes only
        // if the view looks for batchIndex 0 and not for the first entry.
        message["model"]!["supportList"] = new JsonArray(new JsonObject { ["batchIndex"] = 1, ["imagesPath"] = "elsewhere.gif" }, new JsonObject { ["batchIndex"] = 0, ["imagesPath"] = grid });
        PrintPreview3DView view = _run.Open(message.ToJsonString());
        WaitForGrid(view, grid);

        Assert.Equal("support", view.previewType);
        Assert.Single(_run.Heard("sceneLoadFinish"));
        Assert.Empty(_run.Heard("sendModelBatch"));
        Assert.Empty(view.paramList);
        Assert.Equal(Hidden, _run.Heard("showOrHideLoding").Last());
    }

    /// <summary>
    /// Vertical movement picks the column and horizontal movement the row. Cells moved are 3 × the
    /// fraction of the screen × the cells on that axis, wrapped into the grid: half a screen over
    /// 12 columns is 18 cells, and 18 mod 12 = 6. Moving left raises the row and moving right
    /// lowers it: from row 1 of 4, a quarter screen to the right gives 1 − 3 = −2, which wraps to
    /// 2. An axis with one cell stays at 0.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Scrubs() => new()
    {
        // grid, cell at the start, pointer movement as a fraction of the screen (y up), cell shown
        { new Vector2(12, 1), Vector2.Zero, new Vector2(0, 0.5f), new Vector2(6, 0) },
        { new Vector2(12, 1), Vector2.Zero, new Vector2(0, -1f / 6), new Vector2(6, 0) },
        { new Vector2(12, 1), new Vector2(10, 0), new Vector2(0, 1f / 6), new Vector2(4, 0) },
        { new Vector2(12, 1), new Vector2(3, 0), new Vector2(0, 1f), new Vector2(3, 0) },
        { new Vector2(12, 1), new Vector2(3, 0), new Vector2(0.4f, 0), new Vector2(3, 0) },
        { new Vector2(1, 4), Vector2.Zero, new Vector2(-0.25f, 0), new Vector2(0, 3) },
        { new Vector2(1, 4), new Vector2(0, 1), new Vector2(0.25f, 0), new Vector2(0, 2) },
        { new Vector2(6, 3), new Vector2(5, 2), new Vector2(-1f / 3, 1f / 6), new Vector2(2, 2) },
        { new Vector2(1, 1), Vector2.Zero, new Vector2(0.7f, 0.9f), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Scrubs))]
    public void A_drag_turns_three_times_through_the_grid_per_screen_and_wraps_at_both_ends(Vector2 count, Vector2 from, Vector2 move, Vector2 expected)
    {
        var screen = new Vector2(1080, 1920);
        var start = new Vector2(500, 900);
        Vector2 index = PrintPreview3DView.ScrubIndex(count, from, start, start + (move * screen), screen);
        Assert.Equal(expected.X, index.X, 3);
        Assert.Equal(expected.Y, index.Y, 3);
    }

    [Theory]
    [InlineData(12, 1, 6f)]
    [InlineData(1, 1, 0f)]
    public void A_left_button_drag_over_the_picture_mode_scrubs_the_player(int columns, int rows, float shown)
    {
        var input = new ScriptedInputSource();
        Input.Source = input;
        PrintPreview3DView view = OpenAdjusting();
        string grid = Grid("turn.gif", columns, rows);
        Send(PrintOperate("printSupport", "custom", (0, grid)));
        WaitForGrid(view, grid);

        // The drag runs from a quarter to three quarters of the height, so it stays on the screen
        // while covering half of it: 1.5 turns, or 18 cells of 12, ending at 6. Each action gets a
        // frame of its own, so that the press is seen at the start position before the pointer
        // moves.
        var from = new Vector2(Screen.Width / 2f, Screen.Height / 4f);
        input.MoveTo(from);
        _run.Shell.Runner.Step();
        input.Press();
        _run.Shell.Runner.Step();
        input.MoveTo(from + new Vector2(0, Screen.Height / 2f));
        _run.Shell.Runner.Step();
        Assert.Equal(new Vector2(shown, 0), view.imageClip!.clipIndex);
        input.Release();
        _run.Shell.Runner.Step();
        // In picture mode the press and release must not also pick a model.
        Assert.Empty(_run.Heard("selectUpdateModel"));
    }
}
