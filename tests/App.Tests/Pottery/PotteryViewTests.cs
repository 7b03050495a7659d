/*
 * Runs the whole pottery scene as the host would: Open sends the facade an open message, steps the
 * runner until the pot exists and returns the live view. Tests then act through the view's button
 * methods or through a scripted pointer, and read the results from the pot's mesh, its material,
 * the static record list behind Tool and the calls the fake host has logged. Undo, reset and
 * re-editing all rest on that record list, so its count is checked beside the visible shape or
 * colour. Frames last a sixtieth of a second, which the turning angles depend on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Pottery;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Content.Pottery;
using Ky.Engine.Values;
using Platform.Devices;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Tool = Ky.App.Pottery.PotteryUntilityBase;

namespace Ky.App.Tests.Pottery;

/// <summary>The pottery scene over the content-built package, opened by the host as a new pot or to re-edit a saved one.</summary>
public sealed class PotteryViewTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly ShellRun _run;
    private readonly ScriptedInputSource _pointer = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("ky-pottery-proj").FullName;

    public PotteryViewTests(BuiltPackage package)
    {
        _run = new ShellRun(package);
        // Pixel divides by this size and the drag hint test expects 1080 * 0.8, so changing it
        // shifts the expected positions.
        Screen.SetSize(1080, 1920);
        Input.Source = _pointer;
        _run.Runner.FrameSeconds = 1f / 60f;
    }

    public void Dispose()
    {
        _run.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // The view defines no identifier of its own, so it is found through its scene object.
    private static PotteryMainView? Find() => SceneObject.Find(nameof(PotteryMainView))?.GetComponent<BaseView>()?.imps as PotteryMainView;

    /// <summary>
    /// Keeps the order in which the host was called, so the last element is the latest answer.
    /// </summary>
    private List<string?> Heard(string method) => [.. _run.Host.Calls.Where(c => c.Method == method).Select(c => c.Json)];

    /// <summary>Opens the scene with the built configuration, re-editing the project at <paramref name="projPath"/> when given.</summary>
    private PotteryMainView Open(string? projPath = null)
    {
        // Without a project path the message has no model part, which makes the view create a new
        // pot. With one, the list holds a single entry whose id and index match the default ones.
        var open = new OpenSceneVo { sceneName = Constant.SCENE_POTTERY, isFull = true, config = PotteryContent.ConfigText() };
        if (projPath is not null)
        {
            open.model = new OpenSceneModelVo
            {
                defModId = "7",
                defModIndex = 7,
                modlist = [new OpenSceneModelItemVo { source = Constant.SCENE_POTTERY, modelId = "7", modelIndex = 7, projPath = projPath, meshPath = string.Empty }],
            };
        }

        _run.Facade.OpenScene(JsonText.Write(open));
        // The pot appears some frames after the view, so waiting for the view alone would hand
        // back one whose potteryGo is still null. The extra step afterwards gives the finished pot
        // one full frame.
        Assert.True(_run.StepUntil(() => Find() is { potteryGo: not null }), "the pot did not show");
        _run.Runner.Step();
        return Find()!;
    }

    private Mesh PotMesh(PotteryMainView view) => view.potteryGo!.GetComponent<MeshFilter>()!.SharedMesh!;

    private static float Radius(PotteryMainView view, Mesh mesh, int ring) => PotteryRun.Radius(mesh, view.Layout, ring);

    private static Color PotColour(PotteryMainView view) => view.potteryGo!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    /// <summary>The screen pixel of the pot's local point (x, y) on its wall facing the camera's right.</summary>
    private static Vector2 Pixel(PotteryMainView view, float x, float y)
    {
        // The view shows twice ViewHalfHeight units over the screen's height, and the same factor
        // serves both axes. A point at x 0 whose y cancels the pot's offset lands in the middle of
        // the screen.
        float perUnit = Screen.Height / (2f * PotteryContent.ViewHalfHeight);
        return new Vector2((Screen.Width / 2f) + (x * perUnit), (Screen.Height / 2f) + ((y + view.potteryOffset.Y) * perUnit));
    }

    /// <summary>A held touch from <paramref name="from"/> moving by <paramref name="step"/> a frame for <paramref name="frames"/> frames, then released.</summary>
    private void Drag(Vector2 from, Vector2 step, int frames)
    {
        // The press gets a frame of its own before any movement, so the touch has a start to
        // measure from. Positions are computed from the start rather than accumulated: 30 frames
        // of 10 pixels end exactly 300 pixels away. The frames after the release let the tools
        // finish the stroke.
        _pointer.MoveTo(from).Press();
        _run.Runner.Step();
        for (int i = 1; i <= frames; i++)
        {
            _pointer.MoveTo(from + (step * i));
            _run.Runner.Step();
        }

        _pointer.Release();
        _run.Runner.Step();
        _run.Runner.Step();
    }

    private string WriteProject(List<PotteryRecord> records)
    {
        // Goes through the same formatter the project format uses, so the replay test also covers
        // reading back what is written.
        string path = Path.Combine(_folder, "PotteryProj.data");
        File.WriteAllBytes(path, new PotteryProjBinaryFormatter().SerializeToBytes(records)!);
        return path;
    }

    [Fact]
    public void A_new_pot_turns_on_the_wheel_and_a_sideways_drag_on_its_wall_widens_it_and_is_undone()
    {
        PotteryMainView view = Open();
        Assert.False(view.isSecondEdit);
        Assert.Contains(_run.Of(LogKind.Log), t => t.EndsWith("Create New", StringComparison.Ordinal));
        // A new pot already holds two records, one shape and one colour. Later counts build on
        // them, such as the 3 after one drag.
        Assert.Equal([Constant.PotteryRecordType.Belize, Constant.PotteryRecordType.Bake], Tool.recordList.Select(r => r.type));
        Assert.Equal((true, false, 200f), (view.pReshape!.enable, view.pRecolor!.enable, view.rotateSpeed));
        Assert.Equal(29, view.potteryGo!.Layer);
        Assert.Equal(view.modelCam!.Transform.Position + new Vector3(0, 0, 500), view.potteryRoot!.Transform.Position);

        Quaternion before = view.potteryGo.Transform.Rotation;
        _run.Runner.StepFrames(3);
        Assert.NotEqual(before, view.potteryGo.Transform.Rotation);

        // A touch on the wall at a third of the pot's height, moving right in the right half.
        Mesh mesh = PotMesh(view);
        // Ring 16 is where the drag lands, and ring 2 near the foot is the control: it must keep
        // its radius to show that the drag shapes a band and not the whole pot.
        const int ring = 16;
        float y = view.Layout.LayerHigh(ring), r0 = Radius(view, mesh, ring), foot = Radius(view, mesh, 2);
        Drag(Pixel(view, 6.5f, y), new Vector2(10f, 0f), 30);
        Assert.True(Radius(view, mesh, ring) > r0 + 0.2f, "the band did not widen");
        Assert.Equal(foot, Radius(view, mesh, 2), 3);
        // Thirty frames of dragging add one record, so a single LastStep takes back the whole
        // stroke.
        Assert.Equal(3, Tool.recordList.Count);
        Assert.True(view.isChange);
        Assert.False(view.arrayRight!.SceneObject.ActiveSelf);

        view.LastStep();
        Assert.Equal(r0, Radius(view, mesh, ring), 3);
    }

    [Fact]
    public void A_saved_project_is_replayed_a_reset_returns_to_it_and_a_missing_one_keeps_the_new_pot()
    {
        // The values are chosen so that the last record of each kind can be told apart: radius 9
        // against the first record's 7, and a blue against white. Seeing 9 and the blue proves the
        // replay ran to the end.
        float[] wide = [.. Enumerable.Repeat(9f, 50)];
        string path = WriteProject(
        [
            new PotteryRecord(Constant.PotteryRecordType.Belize, [.. Enumerable.Repeat(7f, 50)], 1f),
            new PotteryRecord(Constant.PotteryRecordType.Bake, Color.White) { curStep = 1 },
            new PotteryRecord(Constant.PotteryRecordType.Belize, wide, 1.5f) { curStep = 2 },
            new PotteryRecord(Constant.PotteryRecordType.Bake, new Color(0.2f, 0.4f, 0.8f)) { curStep = 3 },
        ]);
        PotteryMainView view = Open(path);

        Assert.True(view.isSecondEdit);
        Assert.Equal(4, Tool.recordList.Count);
        Assert.Equal(9f, Radius(view, PotMesh(view), 20), 2);
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), PotColour(view));
        Assert.False(Tool.needSaveProj);
        Assert.False(view.isChange);

        // Reset after the host's confirmation: a fresh mesh, then the saved project again.
        _run.Host.AnswerWith("openPopups", "SystemPopupsFinish", """{"state":"Ok"}""");
        Mesh old = PotMesh(view);
        view.OnRemake();
        _run.Runner.Step();
        Assert.NotSame(old, PotMesh(view));
        Assert.True(old.IsDestroyed);
        Assert.Equal(9f, Radius(view, PotMesh(view), 20), 2);
        Assert.Equal(4, Tool.recordList.Count);

        // Closing and opening again with a project that is not there: a warning and the two starting records.
        view.BackHomeButton();
        Assert.True(_run.StepUntil(() => Find() is null));
        view = Open(Path.Combine(_folder, "none.data"));
        // Whether this is a second edit follows from the request, so it stays true even though the
        // file could not be read. The radius of 7 below is that of the untouched new pot.
        Assert.True(view.isSecondEdit);
        Assert.Equal(2, Tool.recordList.Count);
        Assert.Equal(7f, Radius(view, PotMesh(view), 20), 3);
        Assert.Contains(_run.Of(LogKind.Warning), t => t.Contains(" Fail to load projData Because : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_base_colour_tool_colours_the_pot_and_undo_brings_back_the_first_colour()
    {
        PotteryMainView view = Open();
        Color start = PotColour(view);

        view.ToolButton(1);
        Assert.Equal((Constant.PotteryMode.Rend, false, true, 45f), (view.mode, view.pReshape!.enable, view.pRecolor!.enable, view.rotateSpeed));
        Assert.True(view.colorPlate!.ActiveSelf && view.planeSpace!.ActiveSelf && !view.toolSpace!.ActiveSelf);
        // Two choices in a row make two separate undo steps: the first undo returns to colour 2,
        // the second to the colour the pot opened with.
        view.ColorButton(2);
        view.ColorButton(5);
        Assert.Equal(PotteryMainView.PaletteColours[5], PotColour(view));
        view.LastStep();
        Assert.Equal(PotteryMainView.PaletteColours[2], PotColour(view));
        view.LastStep();
        Assert.Equal(start, PotColour(view));

        int records = Tool.recordList.Count;
        // Both ends of the index range are tried, one past the palette and one below zero. Each
        // gives a warning and adds no record, so a wrong index cannot leave an empty undo step.
        view.ColorButton(8);
        view.ColorButton(-1);
        Assert.Equal(2, _run.Of(LogKind.Warning).Count(t => t.Contains("颜色索引超限", StringComparison.Ordinal)));
        Assert.Equal(records, Tool.recordList.Count);

        view.HidePlane();
        Assert.Equal((Constant.PotteryMode.Reshape, true, false, 200f), (view.mode, view.pReshape.enable, view.pRecolor.enable, view.rotateSpeed));
        Assert.True(view.toolSpace.ActiveSelf && !view.planeSpace.ActiveSelf);
    }

    [Fact]
    public void A_stopped_wheel_pauses_the_tools_and_a_drag_turns_the_pot_by_hand()
    {
        PotteryMainView view = Open();
        view.StopButton();
        Assert.Equal((false, true, "旋转"), (view.rotate, view.rotateByHand, view.stopButtonText!.text));
        Assert.True(view.rotateButton!.SceneObject.ActiveSelf && !view.stopButton!.SceneObject.ActiveSelf);
        Assert.True(view.unitily.TrueForAll(t => t.pause));

        float Angle() => view.potteryGo!.Transform.LocalEulerAngles.Y;
        float still = Angle();
        _run.Runner.StepFrames(3);
        Assert.Equal(still, Angle(), 3);

        // Right by 10 pixels a frame turns it by -90 degrees a second; a still pointer does not turn it.
        Mesh mesh = PotMesh(view);
        float r = Radius(view, mesh, 16);
        Vector2 at = Pixel(view, 6.5f, view.Layout.LayerHigh(16));
        _pointer.MoveTo(at).Press();
        // Two still frames after the press come before the reference rotation is taken, so it
        // belongs to a held pointer that has not moved.
        _run.Runner.StepFrames(2);
        Quaternion held = view.potteryGo!.Transform.LocalRotation;
        for (int i = 1; i <= 6; i++)
        {
            _pointer.MoveTo(at + new Vector2(10f * i, 0f));
            _run.Runner.Step();
        }

        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed since a quaternion and its negative mean the same turn, and the
        // cap at 1 stops rounding from giving NaN. Six frames at 90 degrees a second make 90 * 6 /
        // 60 = 9 degrees.
        float turned = MathF.Abs(Quaternion.Dot(held, view.potteryGo.Transform.LocalRotation));
        Assert.InRange(MathF.Acos(Math.Min(1f, turned)) * 2f * 180f / MathF.PI, 8.5f, 9.5f);
        _pointer.Release();
        _run.Runner.Step();
        // The drag began on the wall, so an unchanged radius shows that the paused reshape tool
        // ignored it.
        Assert.Equal(r, Radius(view, mesh, 16), 4);

        view.StopButton();
        Assert.Equal((true, false, "静止"), (view.rotate, view.rotateByHand, view.stopButtonText.text));
        Assert.True(view.unitily.TrueForAll(t => !t.pause));
    }

    /// <summary>
    /// Widths agree with 400 * (strength - 0.5) after the clamp to 1: 0.75 gives 100, and 3 counts
    /// as 1 and gives 200. At exactly 0.5 the hint is shown with lines of no width.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(-0.5f, true, 0f)]
    [InlineData(0.75f, true, 100f)]
    [InlineData(3f, true, 200f)]
    [InlineData(-3f, true, 200f)]
    public void The_drag_hint_clamps_its_strength_and_draws_its_lines_past_half(float strength, bool shown, float width)
    {
        PotteryMainView view = Open();
        view.CtrlArray(new Vector3(100f, 700f, 0f), strength);
        Assert.Equal(shown, view.arrayLeft!.SceneObject.ActiveSelf);
        Assert.Equal(shown, view.arrayRight!.SceneObject.ActiveSelf);
        if (!shown)
        {
            return;
        }

        Assert.Equal(new Vector3(1080f * 0.8f, 700f, 0f), view.arrayRight.Position);
        // Each shown strength reaches one end of the clamp: 0.5 gives -135 and -0.5 gives -45, and
        // larger strengths stay there.
        float a = Math.Clamp((-90f * Math.Clamp(strength, -1f, 1f)) - 90f, -135f, -45f);
        Assert.Equal(-a, Normal(view.arrayRight.GetChild(0).LocalEulerAngles.Z), 2);
        // Children 2 and 3 are the two lines, one for each sign of the strength. Their indices add
        // up to 5, which is how the other one is found below.
        int left = strength > 0 ? 2 : 3;
        var line = (RectTransform)view.arrayLeft.GetChild(left);
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.False(view.arrayLeft.GetChild(5 - left).SceneObject.ActiveSelf);
        Assert.Equal(width, line.SizeDelta.X, 2);
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, as engine angles may
    /// be reported from 0 to 360: 315 becomes -45 and 135 stays 135.
    /// </summary>
    private static float Normal(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Fact]
    public void Back_leaves_at_once_without_changes_and_asks_once_with_them_and_the_host_back_request_answers()
    {
        PotteryMainView view = Open();
        view.ToolButton(1);
        view.ColorButton(3);
        _run.Runner.Step();
        Assert.True(view.isChange);

        // The host's back request with changes: the dialog, whose cancel keeps the scene.
        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        _run.Facade.SystemPopupsFinish("""{"state":"Er"}""");
        _run.Runner.Step();
        Assert.Equal(FacadeLib.ReturnStay, Heard("onReturnOperate")[^1]);
        // Forgets the dialog of the host's back request, so that the single openPopups expected
        // next comes from the two button presses.
        _run.Host.Calls.Clear();

        view.BackHomeButton();
        view.BackHomeButton();
        Assert.Single(Heard("openPopups"));
        Assert.Equal("放弃编辑", JsonNode.Parse(Heard("openPopups")[0]!)!["title"]!.GetValue<string>());
        _run.Facade.SystemPopupsFinish("""{"state":"Er"}""");
        _run.Runner.Step();
        // While the dialog is open this flag makes the second press do nothing. Cancelling must
        // clear it, or the later press could not ask again.
        Assert.False(view.buttonCompete);
        Assert.NotNull(Find());

        view.BackHomeButton();
        _run.Facade.SystemPopupsFinish("""{"state":"Ok"}""");
        Assert.True(_run.StepUntil(() => Find() is null), "the scene did not close");
        // The test still holds the closed view, and its reference to the pot must be gone too.
        Assert.True(view.potteryGo is null);

        // Without changes the host may leave at once.
        view = Open();
        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        Assert.Equal(FacadeLib.ReturnLeave, Heard("onReturnOperate")[^1]);
    }
}
