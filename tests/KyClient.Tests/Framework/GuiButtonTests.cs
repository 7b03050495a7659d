/*
 * Exercises the framework button in two ways: clicks sent as scripted input through the event
 * system, and changes of its interactable state seen in tints, gradients and built vertex colours.
 * The Button helper builds a full button with label, hint and gradients and records its clicks in
 * a shared list, while Click plays one press at a canvas point. A frame must run after building
 * and after each input change before the result is read. Vertex colours need a forced canvas
 * update first.
 */
using System.Numerics;
using Ky.Client.Framework;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.Client.Tests.Framework;

/// <summary>Framework buttons through the real event system on a 1080 x 1920 canvas at scale 1.</summary>
public sealed class GuiButtonTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// The tint expected on a disabled graphic that has no gradient of its own.
    /// </summary>
    private static readonly Color Half = new(0.5f, 0.5f, 0.5f, 0.5f);

    private readonly HeadlessRunner _runner = new();
    private readonly WidgetCanvas _ui = new();
    private readonly List<string> _heard = [];

    public void Dispose() => _runner.Dispose();

    /// <summary>A button at the canvas centre: an image with a gradient, a "Text" label with its own gradient and an inactive hint text under it.</summary>
    private GuiButton Button(bool interactable = true)
    {
        Image image = _ui.Add<Image>("Button", Vector2.Zero, new Vector2(300, 120));
        GuiEffGradient gradient = image.SceneObject.AddComponent<GuiEffGradient>();
        gradient.colorTop = new Color(0.8f, 0.9f, 1f, 1f);
        gradient.colorBot = new Color(0.1f, 0.3f, 0.7f, 0.9f);
        GuiButton button = image.SceneObject.AddComponent<GuiButton>();
        button.Interactable = interactable;
        GuiText label = _ui.Add<GuiText>("Text", Vector2.Zero, new Vector2(280, 100), image.Transform);
        // Translation is off, so the label keeps the literal text given next.
        label.translate = false;
        label.text = "Go 走";
        label.Color = new Color(0.9f, 0.7f, 0.2f, 1f);
        label.SceneObject.AddComponent<GuiEffGradient>();
        Text hint = _ui.Add<Text>("Hint", Vector2.Zero, new Vector2(280, 40), image.Transform);
        hint.text = "hint";
        hint.SceneObject.SetActive(false);
        button.onClick += (GuiButton b) => _heard.Add("click " + b.SceneObject.Name);
        // One frame lets the new components start before a test touches them.
        _runner.Step();
        return button;
    }

    /// <summary>
    /// Move, press and release each get their own frame, because the event system sees the input's
    /// state once a frame; together in one step the press could go unseen.
    /// </summary>
    private void Click(Vector2 at)
    {
        _ui.Script.MoveTo(at);
        _runner.Step();
        _ui.Script.Press();
        _runner.Step();
        _ui.Script.Release();
        _runner.Step();
    }

    [Fact]
    public void A_click_fires_the_action_unless_two_touches_are_down_or_the_button_is_disabled()
    {
        GuiButton button = Button();
        Click(new Vector2(540, 960));
        // The button is 120 high around y 960, so it ends at 1020 and a click at 1200 misses it.
        Click(new Vector2(540, 1200));
        Assert.Equal(["click Button"], _heard);

        // Two fingers down away from the button: the guard holds the click back unless multi-touch is allowed.
        _ui.Script.TouchDown(1, new Vector2(100, 100)).TouchDown(2, new Vector2(200, 100));
        _runner.Step();
        // Called directly, since the guard sits in the handler itself and a pointer click would
        // disturb the two touches held down.
        button.OnClick();
        button.allowMultiTouch = true;
        button.OnClick();
        Assert.Equal(["click Button", "click Button"], _heard);
        _ui.Script.TouchUp(1).TouchUp(2);
        _runner.Step();

        button.interactable = false;
        Click(new Vector2(540, 960));
        Assert.Equal(2, _heard.Count);

        // Destroyed, the button no longer listens to the platform click.
        EngineObject.DestroyImmediate(button.SceneObject);
        // The cast reaches the base button's click event, which the framework button's OnClick
        // method hides.
        Assert.Equal(0, ((Button)button).OnClick.ListenerCount);
    }

    [Fact]
    public void Dimming_comes_from_the_state_so_any_number_of_changes_returns_the_authored_look_exactly()
    {
        GuiButton button = Button();
        GuiText label = button.textComponent!;
        Text hint = button.Transform.Find("Hint")!.GetComponent<Text>()!;
        // The image and the label each carry a gradient, so this finds two.
        GuiEffGradient[] gradients = button.GetComponentsInChildren<GuiEffGradient>(includeInactive: true);
        Canvas.ForceUpdateCanvases();
        // The colours are copied into arrays, because the mesh is built again after each state
        // change.
        Color32[] image = [.. button.TargetGraphic!.BuiltMesh.Select(v => v.Color)];
        Color32[] text = [.. label.BuiltMesh.Select(v => v.Color)];
        (Color Top, Color Bot)[] authored = [.. gradients.Select(g => (g.colorTop, g.colorBot))];

        for (int cycle = 0; cycle < 50; cycle++)
        {
            button.interactable = false;
            // Set twice on purpose: a repeated disable must not dim a second time. Dimming by
            // multiplying the stored colours would fail here or drift over the 50 cycles.
            button.interactable = false;
            Assert.All(gradients, g => Assert.Equal(GuiButton.DimFactor, g.DimFactor));
            // The label is dimmed once, through its gradient; the plain hint through its tint.
            Assert.Equal((Color.White, Half), (label.TintColor, hint.TintColor));
            button.interactable = true;
        }

        // The hint, inactive all along, shows the state's look once it is shown.
        button.interactable = false;
        hint.SceneObject.SetActive(true);
        Assert.Equal(Half, hint.TintColor);
        Canvas.ForceUpdateCanvases();
        // Half of full alpha is 127.5, which rounds to 128, the highest value a dimmed vertex may
        // have.
        Assert.All(label.BuiltMesh, v => Assert.True(v.Color.A <= 128, $"a disabled label vertex has alpha {v.Color.A}"));
        button.interactable = true;
        Canvas.ForceUpdateCanvases();

        // Compared exactly, without a tolerance, so even a rounding step lost on the way back
        // would show.
        Assert.Equal(image, button.TargetGraphic!.BuiltMesh.Select(v => v.Color));
        Assert.Equal(text, label.BuiltMesh.Select(v => v.Color));
        Assert.Equal(authored, gradients.Select(g => (g.colorTop, g.colorBot)));
        Assert.Equal((Color.White, Color.White, new Color(0.9f, 0.7f, 0.2f, 1f)), (label.TintColor, hint.TintColor, label.Color));
    }

    [Fact]
    public void A_button_authored_disabled_starts_dimmed_and_enabling_shows_the_authored_colours()
    {
        GuiButton button = Button(interactable: false);
        GuiEffGradient gradient = button.GetComponent<GuiEffGradient>()!;
        Text hint = button.Transform.Find("Hint")!.GetComponent<Text>()!;
        // The state is set before the first frame, so the dimmed look must come from start-up and
        // not from a change.
        Assert.Equal((GuiButton.DimFactor, Half), (gradient.DimFactor, hint.TintColor));

        button.interactable = true;
        Assert.Equal((1f, Color.White, new Color(0.8f, 0.9f, 1f, 1f)), (gradient.DimFactor, hint.TintColor, gradient.colorTop));

        // Without a colour-tint transition nothing dims.
        button.Transition = Transition.None;
        button.interactable = false;
        Assert.Equal((1f, Color.White), (gradient.DimFactor, hint.TintColor));
    }

    [Fact]
    public void The_label_is_the_text_child_and_the_colour_that_of_the_target_graphic()
    {
        GuiButton button = Button();
        button.textComponent!.maxLength = 5;
        button.label = "Continue";
        // The result is four letters and three dots, so maxLength is not the length of the shown
        // string.
        Assert.Equal("Cont...", button.label);
        button.color = Color.Red;
        Assert.Equal(Color.Red, button.TargetGraphic!.Color);

        // The child here is called "Caption", not "Text", so the button finds no label: setting
        // one does nothing and reading it gives null.
        GuiButton bare = _ui.Add<Image>("Bare", new Vector2(0, 300), new Vector2(100, 100)).SceneObject.AddComponent<GuiButton>();
        _ui.Add<GuiText>("Caption", Vector2.Zero, new Vector2(100, 40), bare.Transform);
        bare.label = "ignored";
        Assert.Null(bare.textComponent);
        Assert.Null(bare.label);
    }
}
