/*
 * Checks how the print preview marks a chosen model and turns it with three ring handles named X,
 * Y and Z. The constructor opens a scene with two box models and waits for it to load, and Select
 * then makes one of them current and places the gizmo on it. Drags reach the view by three routes:
 * events given to a handle's triggers, direct calls to the view's OnTooltipEvent methods, and a
 * scripted pointer going through a real event system. Angles are compared after Round, because the
 * engine reports them from 0 to 360 with small errors.
 */
using System.Numerics;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Preview;

/// <summary>The print preview's selection colours and its rotation gizmo, on the scene's own handles.</summary>
public sealed class GizmoTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private static readonly string[] Axes = ["X", "Y", "Z"];
    private readonly PreviewRun _run;
    private readonly PrintPreview3DView _view;

    public GizmoTests(BuiltPackage package)
    {
        _run = new PreviewRun(package);
        // The boxes differ in size and sit at indices 0 and 1, the keys by which meshObjDict is
        // read. Loading must finish first, since the tests look the models up at once.
        PreviewModels.WriteObj(_run.File("a.obj"), new Vector3(40, 30, 20));
        PreviewModels.WriteObj(_run.File("b.obj"), new Vector3(20, 20, 20));
        _view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, _run.File("a.obj")), new PreviewModel(1, _run.File("b.obj"))]));
        _run.WaitFor("sceneLoadFinish");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>The scene's handle <paramref name="axis"/> holding a pointer event of <paramref name="button"/> that moved by <paramref name="delta"/>.</summary>
    internal static GuiEvent Handle(PrintPreview3DView view, string axis, Vector2 delta, PointerButton button = PointerButton.Left)
    {
        // Puts the event data on the handle directly, so a test can call the view's handlers with
        // it and needs neither an event system nor a pointer.
        GuiEvent handle = view.toolTipRot!.Find(axis)!.SceneObject.GetComponent<GuiEvent>()!;
        handle.eventData = new PointerEventData(null) { Button = button, Delta = delta };
        return handle;
    }

    /// <summary>
    /// Reads the ring's transparency, which serves as the sign of its state: 0.2 at rest and 0.6
    /// while held.
    /// </summary>
    private float Alpha(string axis) => _view.GetRef<MeshRenderer>("TooltipRot" + axis)!.Material!.GetFloat("_AlphaScale");

    private SceneObject Select(int index)
    {
        // The index is set before the gizmo is placed, so the view's current model and the one
        // carrying the handles are the same.
        _view.curModelIndex = index;
        SceneObject model = _view.meshObjDict[index];
        _view.InitRotCtrlAxle(model, true);
        return model;
    }

    /// <summary>Handle, pointer movement → the model's angles after one drag from none.</summary>
    public static TheoryData<string, Vector2, Vector3> Drags() => new()
    {
        { "X", new Vector2(0, 20), new Vector3(10, 0, 0) },
        { "Y", new Vector2(20, 0), new Vector3(0, 350, 0) },
        { "Z", new Vector2(10, 30), new Vector3(0, 0, 5) },
    };

    /// <summary>
    /// Half a degree is turned per pixel. Up by 20 gives X 10, right by 20 gives Y -10, reported as
    /// 350, and for Z the value agrees with half the mean of up and left: 0.5 * (30 - 10) / 2 = 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void A_primary_drag_on_a_handle_turns_the_model_about_that_axis_while_the_orbit_camera_rests(string axis, Vector2 move, Vector3 angles)
    {
        SceneObject model = Select(1);
        Vector3 untouched = _view.meshObjDict[0].Transform.LocalEulerAngles;

        // Through the scene's own triggers: press, the drag the event system starts past the threshold, one move, release.
        var press = new PointerEventData(null) { Button = PointerButton.Left, Position = new Vector2(100, 100) };
        GuiEvent handle = _view.toolTipRot!.Find(axis)!.SceneObject.GetComponent<GuiEvent>()!;
        handle.OnPointerDown(press);
        // Turning, moving and zooming of the camera must all be off from the press on, otherwise
        // the same drag would orbit the view as well.
        Assert.False(_view.cameraCtrl!.enabledRot || _view.cameraCtrl.enabledMov || _view.cameraCtrl.enabledScl);
        Assert.Equal(Axes.Select(a => a == axis ? 0.6f : 0.2f), Axes.Select(Alpha));
        // The start of the drag is one pixel off the press but carries no Delta, so the expected
        // angles come wholly from the single OnDrag.
        handle.OnBeginDrag(new PointerEventData(null) { Button = PointerButton.Left, Position = new Vector2(100, 101) });
        handle.OnDrag(new PointerEventData(null) { Button = PointerButton.Left, Position = new Vector2(100, 100) + move, Delta = move });
        handle.OnEndDrag(new PointerEventData(null) { Button = PointerButton.Left });
        handle.OnPointerUp(press);

        Assert.Equal(angles, Round(model.Transform.LocalEulerAngles));
        Assert.Equal(angles, Round(_view.modCurRotAnage));
        // The other model guards against a turn that is applied to more than the current one.
        Assert.Equal(untouched, _view.meshObjDict[0].Transform.LocalEulerAngles);
        Assert.Equal(2, _run.Heard("systemShake").Count);
        Assert.True(_view.cameraCtrl.enabledRot && _view.cameraCtrl.enabledMov && _view.cameraCtrl.enabledScl);
        Assert.All(Axes, a => Assert.Equal(0.2f, Alpha(a)));
    }

    [Fact]
    public void A_person_s_drag_on_a_ring_reaches_its_handle_through_the_camera_s_event_caster_and_not_the_model_pick()
    {
        var input = new ScriptedInputSource();
        Input.Source = input;
        // Without an event system nothing would carry the scripted pointer to the handles.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        SceneObject model = Select(0);
        Vector3 cameraAt = _view.modelCamera!.Transform.Position;

        // A point of the "Z" ring that the two other rings do not pass through.
        Vector3 screen = _view.modelCamera.WorldToScreenPoint(_view.toolTipRot!.TransformPoint(new Vector3(0.7071068f, 0.7071068f, 0)));
        var at = new Vector2(screen.X, screen.Y);
        input.MoveTo(at);
        // One frame with the pointer resting on the ring comes before the press, so that the press
        // is not also a jump from elsewhere.
        _run.Shell.Runner.Step();
        input.Press();
        _run.Shell.Runner.Step();
        Assert.Equal(0.6f, Alpha("Z"));
        Assert.False(_view.cameraCtrl!.enabledRot);
        for (int i = 1; i <= 4; i++)
        {
            input.MoveTo(at + new Vector2(0, 10 * i));
            _run.Shell.Runner.Step();
        }

        input.Release();
        _run.Shell.Runner.Step();

        // Turned about z by at most 0.5 * 40 / 2 degrees (the drag starts past the threshold); the camera stayed.
        Vector3 angles = model.Transform.LocalEulerAngles;
        // X and Y must stay 0, which shows that the ray met the Z ring and not a neighbour.
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Y, 3);
        Assert.InRange(angles.Z, 1f, 10.001f);
        Assert.Equal(cameraAt, _view.modelCamera.Transform.Position);
        Assert.True(_view.cameraCtrl.enabledRot);
        Assert.Equal(0.2f, Alpha("Z"));
        Assert.True(_run.Heard("systemShake").Count >= 2);
        // The model lies behind or near the ring, and a press that also picked it would have told
        // the host of a new selection.
        Assert.Empty(_run.Heard("selectUpdateModel"));
    }

    [Fact]
    public void Secondary_button_events_on_a_handle_change_nothing()
    {
        SceneObject model = Select(0);
        foreach (PointerButton button in new[] { PointerButton.Right, PointerButton.Middle })
        {
            // The drag of 40 pixels would turn the model by 20 degrees if the button were not
            // looked at, so the zero angles below are meaningful.
            _view.OnTooltipEventDown(Handle(_view, "X", Vector2.Zero, button));
            _view.OnTooltipEventDrag(Handle(_view, "X", new Vector2(0, 40), button));
            _view.OnTooltipEventUp(Handle(_view, "X", Vector2.Zero, button));
        }

        Assert.Equal(Vector3.Zero, model.Transform.LocalEulerAngles);
        Assert.Empty(_run.Heard("systemShake"));
        Assert.True(_view.cameraCtrl!.enabledRot);
        Assert.All(Axes, a => Assert.Equal(0.2f, Alpha(a)));
    }

    [Fact]
    public void Turns_of_a_second_model_start_from_its_own_angles()
    {
        Select(0);
        _view.OnTooltipEventDown(Handle(_view, "Y", Vector2.Zero));
        // Moving left by 60 turns Y by +30. If the second model took over that angle, its own 20
        // pixels would end at 40 and not at 10.
        _view.OnTooltipEventDrag(Handle(_view, "Y", new Vector2(-60, 0)));
        SceneObject second = Select(1);
        _view.OnTooltipEventDown(Handle(_view, "Y", Vector2.Zero));
        _view.OnTooltipEventDrag(Handle(_view, "Y", new Vector2(-20, 0)));

        Assert.Equal(new Vector3(0, 30, 0), Round(_view.meshObjDict[0].Transform.LocalEulerAngles));
        Assert.Equal(new Vector3(0, 10, 0), Round(second.Transform.LocalEulerAngles));
        // The dictionary has one entry for each model that was turned, keyed by its index.
        Assert.Equal([0, 1], _view.curModDefAngDict.Keys.Order());
    }

    [Fact]
    public void The_gizmo_sits_on_the_model_twice_its_width_and_grows_with_the_camera_distance_so_its_size_on_screen_stays()
    {
        SceneObject model = Select(0);
        Transform gizmo = _view.toolTipRot!;
        Assert.True(gizmo.SceneObject.ActiveInHierarchy);
        Assert.Same(model.Transform, gizmo.Parent);
        Assert.Equal(model.Transform.Position, gizmo.Position);
        float modelWidth = model.GetComponent<MeshRenderer>()!.Bounds.Size.X;
        Assert.Equal(2 * modelWidth, ModuleLib.CombineBounds(gizmo.SceneObject).Size.X, 2);
        Vector3 placed = gizmo.LocalScale;

        // The camera twice as far: twice the scale; back where it was: the placement scale.
        Transform eye = _view.modelCamera!.Transform;
        Vector3 start = eye.Position;
        // Steps away along the same line from the gizmo, so the distance doubles and the direction
        // is kept. The scale follows when OnCamearSclHandle is called, which is why each move of
        // the camera is followed by that call.
        eye.Position = gizmo.Position + (2 * (start - gizmo.Position));
        _view.OnCamearSclHandle();
        Assert.Equal(2 * placed.X, gizmo.LocalScale.X, 3);
        Assert.Equal(gizmo.LocalScale.X, gizmo.LocalScale.Z);
        // Returning to the placement scale shows that the factor is worked out from the distance
        // and does not pile up over calls.
        eye.Position = start;
        _view.OnCamearSclHandle();
        Assert.Equal(placed.X, gizmo.LocalScale.X, 3);

        // Deselected: hidden back under the plates' parent, with a finite scale though measured hidden.
        _view.UnSelectModel();
        Assert.False(gizmo.SceneObject.ActiveSelf);
        Assert.Equal("BatchObj", gizmo.Parent!.SceneObject.Name);
        Assert.True(float.IsFinite(gizmo.LocalScale.X) && gizmo.LocalScale.X > 0);
        Assert.Equal(-1, _view.curModelIndex);
    }

    [Fact]
    public void The_highlight_lightens_the_selected_model_switches_colliders_off_and_deselecting_paints_all_in_the_default_colour()
    {
        Select(1);
        _view.ModelOutline(true);
        // Passing true switches the colliders off, on both models and not just on the selected
        // one. UnSelectModel below has to bring them back.
        _view.ModelCollide(true);
        Assert.Equal(PrintPreview3DView.SelectedModelColour, Colour(1, "_Color"));
        Assert.Equal(PrintPreview3DView.SelectedModelColour, Colour(1, "_Specular"));
        Assert.Equal(PrintPreview3DView.DefaultModelColour, Colour(0, "_Color"));
        Assert.All(_view.meshObjDict.Values, m => Assert.False(m.GetComponent<BoxCollider>()!.Enabled));

        _view.UnSelectModel();
        foreach (int index in _view.meshObjDict.Keys)
        {
            Assert.Equal(PrintPreview3DView.DefaultModelColour, Colour(index, "_Color"));
            Assert.Equal(PrintPreview3DView.DefaultModelColour, Colour(index, "_Specular"));
            Assert.True(_view.meshObjDict[index].GetComponent<BoxCollider>()!.Enabled);
        }

        Assert.Equal(new Color(55 / 255f, 132 / 255f, 248 / 255f), PrintPreview3DView.DefaultModelColour);
    }

    [Fact]
    public void Models_going_with_their_plates_leave_the_gizmo_behind_for_the_next_set()
    {
        Select(0);
        // The gizmo is a child of the selected model at this point, so it would be destroyed with
        // it unless it is moved to another parent first.
        _view.ObjDispose();
        Assert.True(_view.toolTipRot.IsAlive());
        Assert.Equal("BatchObj", _view.toolTipRot.Parent!.SceneObject.Name);
        Assert.False(_view.toolTipRot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_camera_centres_on_a_model_along_its_own_direction_at_the_distance_that_fits_the_model()
    {
        SceneObject model = _view.meshObjDict[0];
        Transform eye = _view.modelCamera!.Transform;
        Vector3 forward = eye.Forward;
        _view.AlignCamCenter(model.Transform);

        Vector3 toModel = model.Transform.Position - eye.Position;
        Assert.Equal(forward, eye.Forward);
        // The cross product of two parallel directions has length 0, so this holds when the model
        // lies on the camera's line of sight.
        Assert.Equal(0f, Vector3.Cross(forward, Vector3.Normalize(toModel)).Length(), 3);
        float fit = ViewUtil.RelativeCameraDist(model.GetComponent<BoxCollider>()!.Bounds, _view.modelCamera.FieldOfView, 1f).Z;
        Assert.Equal(fit, toModel.Length(), 2);
    }

    /// <summary>
    /// Each component is judged alone. From 0.99 up to 1 it becomes 1, while 0.98999, 0.5 and 1.2
    /// pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0.5f, 1.2f, 1f, 0.5f, 1.2f)]
    [InlineData(0.98999f, 1f, 0.999999f, 0.98999f, 1f, 1f)]
    public void The_scale_correction_turns_factors_just_under_one_into_one(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), _view.GetAmendTransScl(new Vector3(x, y, z)));

    private Color Colour(int index, string property) => _view.meshObjDict[index].GetComponent<MeshRenderer>()!.Material!.GetColor(property);

    private static Vector3 Round(Vector3 v) => new(Wrap(v.X), Wrap(v.Y), Wrap(v.Z));

    private static float Wrap(float degrees)
    {
        // Adding 0f turns a negative zero into plain zero. Rounding can also lift 359.9999 to 360,
        // which the next line brings back to 0.
        float r = MathF.Round(degrees, 3) + 0f;
        return r >= 360f ? r - 360f : r;
    }
}
