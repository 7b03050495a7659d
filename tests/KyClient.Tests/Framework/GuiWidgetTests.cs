/*
 * Checks the widgets built on the UI toolkit: image loading and clip sets, authored events, input,
 * slider, toggle and translated text. ServiceRun supplies packages, resources, frames and the
 * collected errors, while WidgetCanvas holds the widgets under test. Loads finish over several
 * frames, so the image tests wait with StepUntil and then compare pictures, reference counts and
 * the events gathered in _heard. Text tests also load a language, which is static and is disposed
 * before the run it was loaded through.
 */
using System.Numerics;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Client.Tests.Services;
using Platform.Bundles;
using Platform.Documents;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using static Ky.Client.Tests.Framework.LanguageFixtures;
using static Ky.Client.Tests.Services.ResFixtures;

namespace Ky.Client.Tests.Framework;

public sealed class GuiWidgetTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceRun _run = new();
    private readonly WidgetCanvas _ui = new();
    private readonly List<string> _heard = [];

    public void Dispose()
    {
        Language.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Hooks the four load triggers to _heard, so a test can tell a finished load from a failed one
    /// and from one that reported nothing.
    /// </summary>
    private GuiImage Image()
    {
        GuiImage image = _ui.Add<GuiImage>("Image", Vector2.Zero, new Vector2(100, 100));
        image.onIconLoadFinish.Append(() => _heard.Add("icon done"));
        image.onIconLoadFailed.Append(() => _heard.Add("icon failed"));
        image.onClipLoadFinish.Append(() => _heard.Add("clip done"));
        image.onClipLoadFailed.Append(() => _heard.Add("clip failed"));
        _run.Step();
        return image;
    }

    /// <summary>
    /// The pictures differ in width, 3 and 5, so the width tells which one is shown. An overtaken
    /// load must neither replace the newer picture nor keep its reference nor raise an event.
    /// </summary>
    [Fact]
    public void The_last_picture_asked_for_is_shown_whichever_load_finishes_first()
    {
        _run.InPackage("pics/a.png", Png(3, 1));
        _run.InPackage("pics/b.png", Png(5, 1));
        GuiImage image = Image();

        // b is loaded already, so its request finishes inside the call; a, asked for first, finishes later.
        ResObject.Context heldB = ResObject.Load("pics/b.png", true);
        image.icon = "pics/a.png";
        image.icon = "pics/b.png";
        Assert.Equal(5, image.Sprite!.Texture!.Width);
        // An entry that has already gone counts as finished too; waiting for a state on a missing
        // entry would run into the limit.
        Assert.True(_run.StepUntil(() => ResObject._resDict.GetValueOrDefault("pics/a.png")?.operST is null or not ResObject.OperST.Loading));
        _run.Step(5);
        Assert.Equal((5, "pics/b.png"), (image.Sprite!.Texture!.Width, image.icon));
        Assert.Equal(0, ResObject._resDict.GetValueOrDefault("pics/a.png")?.refCount ?? 0);

        // The other order: b is shown, then a finishes later and replaces it.
        image.icon = "pics/a.png";
        // The icon property changes once the picture is shown, not when it is asked for, so it can
        // serve as the signal to wait for.
        Assert.True(_run.StepUntil(() => image.icon == "pics/a.png"));
        Assert.Equal(3, image.Sprite!.Texture!.Width);
        // The one reference left is heldB; the image gave up its own when it moved on to a.
        Assert.Equal(1, ResObject._resDict["pics/b.png"].refCount);
        // Two events for three requests: b's and the second one for a. The overtaken first load
        // raised neither finish nor failure.
        Assert.Equal(["icon done", "icon done"], _heard);
        // An icon is no clip set, so the grid is empty, the index reads (-1, -1), and setting an
        // index has no effect.
        Assert.Equal((Vector2.Zero, new Vector2(-1, -1)), (image.clipCount, image.clipIndex));
        image.clipIndex = new Vector2(1, 0);
        Assert.Equal(new Vector2(-1, -1), image.clipIndex);
        heldB.Dispose();
    }

    /// <summary>
    /// A copy must point to the script on the copied object, not to the one on the source. The
    /// document is written from the source and must name the method once per widget, five times in
    /// all.
    /// </summary>
    [Fact]
    public void Calls_authored_on_the_widgets_events_are_scene_data_and_survive_a_copy_and_a_document()
    {
        var root = new SceneObject("Widgets", scene: null);
        MonoScript script = root.AddComponent<MonoScript>();
        List<GuiTrigger.Entry>[] authored =
        [
            root.AddComponent<GuiButton>().onClick.trigger!.entryList,
            root.AddComponent<GuiToggle>().onValueChanged.trigger!.entryList,
            root.AddComponent<GuiSlider>().onValueChanged.trigger!.entryList,
            root.AddComponent<GuiInput>().onEndEdit.trigger!.entryList,
            root.AddComponent<GuiImage>().onClipLoadFailed.entryList,
        ];
        foreach (List<GuiTrigger.Entry> entries in authored)
        {
            entries.Add(new GuiTrigger.Entry { script = script, uuid = "OnAuthored" });
        }

        SceneObject copy = EngineObject.Instantiate(root);
        string document = DocumentWriter.WriteTemplate(root);
        List<GuiTrigger.Entry>[] copied =
        [
            copy.GetComponent<GuiButton>()!.onClick.trigger!.entryList,
            copy.GetComponent<GuiToggle>()!.onValueChanged.trigger!.entryList,
            copy.GetComponent<GuiSlider>()!.onValueChanged.trigger!.entryList,
            copy.GetComponent<GuiInput>()!.onEndEdit.trigger!.entryList,
            copy.GetComponent<GuiImage>()!.onClipLoadFailed.entryList,
        ];

        Assert.All(copied, entries => Assert.Same(copy.GetComponent<MonoScript>(), Assert.Single(entries).script));
        Assert.Equal(authored.Length, System.Text.RegularExpressions.Regex.Count(document, "OnAuthored"));
        EngineObject.DestroyImmediate(copy);
    }

    [Fact]
    public void An_icon_template_shows_the_sprite_of_its_renderer_and_its_instance_goes_with_the_image()
    {
        Texture2D picture = Picture(4, 2);
        var root = new SceneObject("Icon", scene: null);
        root.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(picture);
        // The callback turns the picture into a reference by path and returns null for other
        // assets. The path after "@" matches the name under which the bundle stores the texture,
        // so the loaded template finds it there.
        string document = DocumentWriter.WriteTemplate(root, a => ReferenceEquals(a, picture) ? "@pics/icon.png" : null);
        _run.InPackage("pics/icon.prefab.ab", new BundleBuilder().AddTexture("pics/icon.png", picture).AddText("pics/icon.prefab", document, AssetKind.Template).ToBytes());
        GuiImage image = Image();

        image.icon = "pics/icon.prefab.ab";
        Assert.True(_run.StepUntil(() => image.icon is not null));
        Assert.Equal((4, 2), (image.Sprite!.Texture!.Width, image.Sprite.Texture.Height));
        // The image takes the sprite from a live instance of the template that stands in the
        // active scene, so destroying the image has to destroy that instance as well.
        Assert.Contains(SceneManager.ActiveScene.GetRootObjects(), o => o.Name == "Icon(Clone)");

        EngineObject.DestroyImmediate(image.SceneObject);
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootObjects(), o => o.Name == "Icon(Clone)" && !o.IsDestroyed);
    }

    [Fact]
    public void A_load_that_ends_after_its_image_is_destroyed_is_released_and_calls_nothing()
    {
        _run.InPackage("pics/a.png", Png(3, 1));
        GuiImage image = Image();
        image.icon = "pics/a.png";
        EngineObject.DestroyImmediate(image.SceneObject);
        // The load ends on its own time (the picture decodes off the main thread): wait for its release.
        Assert.True(_run.StepUntil(() => ResObject._resDict.GetValueOrDefault("pics/a.png") is not { } res
            || (res.operST is not ResObject.OperST.Loading && res.refCount == 0)));
        // Some further frames, so that a callback arriving late would still show up in _heard.
        _run.Step(5);
        Assert.Empty(_heard);
        Assert.Equal(0, ResObject._resDict.GetValueOrDefault("pics/a.png")?.refCount ?? 0);
    }

    /// <summary>
    /// The set has 3 columns and 2 rows. An index wraps when the cell is picked but reads back as
    /// it was set: (4, 1) stays (4, 1) and shows column 4 mod 3 = 1 of row 1. A negative part is
    /// refused and the former index stays. Cells keep their sprite, so coming back to one gives the
    /// same object and a player makes no new sprites as it loops.
    /// </summary>
    [Fact]
    public void A_clip_set_shows_one_cell_at_a_time_wrapping_by_the_grid_frame_by_frame()
    {
        _run.InPackage("pics/walk.gif", Clips(3, 2));
        GuiImage image = Image();
        image.clip = "pics/walk.gif";
        Assert.True(_run.StepUntil(() => image.clip is not null));
        Assert.Equal((new Vector2(3, 2), Vector2.Zero), (image.clipCount, image.clipIndex));
        Sprite first = image.Sprite!;

        // Step one cell a frame, as a sequence player does: 0, 1, 2, 0, ... along x.
        var shown = new List<Sprite>();
        for (int frame = 0; frame < 6; frame++)
        {
            image.clipIndex = new Vector2(frame, 1);
            _run.Runner.Step(1f / 30f);
            shown.Add(image.Sprite!);
        }

        Assert.Same(shown[0], shown[3]);
        Assert.Same(shown[1], shown[4]);
        Assert.Equal(3, shown.Distinct().Count());
        // The first sprite is cell (0, 0) and the loop runs along row 1, so this proves that y
        // picks the row.
        Assert.NotSame(first, shown[0]);

        (Vector2 Index, Vector2 Expected)[] cases =
        [
            (new Vector2(4, 1), new Vector2(4, 1)),
            (new Vector2(4, 1), new Vector2(4, 1)),
            (new Vector2(-1, 0), new Vector2(4, 1)),
            (new Vector2(0, 0), new Vector2(0, 0)),
        ];
        foreach ((Vector2 index, Vector2 expected) in cases)
        {
            image.clipIndex = index;
            Assert.Equal(expected, image.clipIndex);
        }

        image.clipIndex = new Vector2(4, 1);
        Assert.Same(shown[1], image.Sprite);

        // An empty path hides the image and still fires the finish trigger; the failure of a bad path fires only its own.
        image.clip = "";
        Assert.False(image.SceneObject.ActiveSelf);
        Assert.Null(image.Sprite);
        image.icon = "pics/none.png";
        Assert.True(_run.StepUntil(() => _heard.Contains("icon failed")));
        Assert.Equal(["clip done", "clip done", "icon failed"], _heard);
    }

    /// <summary>
    /// Text is what the field displays and text is the committed value; they part while the input
    /// is disabled. Setting text then still commits and reports the change, but the display waits
    /// until the input is enabled. Switching the state alone reports nothing.
    /// </summary>
    [Fact]
    public void An_input_shows_its_disabled_text_without_losing_or_reporting_the_committed_one()
    {
        GuiInput input = _ui.Add<GuiInput>("Input", Vector2.Zero, new Vector2(400, 80));
        input.disableText = "N/A";
        input.onValueChanged += (GuiInput i) => _heard.Add("changed " + i.text);
        _run.Step();
        input.text = "Doll";

        input.interactable = false;
        Assert.Equal(("N/A", "Doll"), (input.Text, input.text));
        input.text = "Pot";
        Assert.Equal(("N/A", "Pot"), (input.Text, input.text));
        input.interactable = true;
        Assert.Equal(("Pot", "Pot"), (input.Text, input.text));
        Assert.Equal(["changed Doll", "changed Pot"], _heard);
        input.interactable = false;
        input.interactable = true;
        Assert.Equal(2, _heard.Count);

        input.KeyboardType = 4;
        input.disableKeyboard = true;
        // The second switch-off must not store the -1 as the type to restore, or switching on
        // again would give -1 instead of 4.
        input.disableKeyboard = true;
        Assert.Equal((true, -1), (input.disableKeyboard, input.KeyboardType));
        input.disableKeyboard = false;
        Assert.Equal(4, input.KeyboardType);
    }

    /// <summary>
    /// The handler is added after the value is set, so 9.5 goes unreported. The first add click
    /// stops at the maximum of 10, and the second changes nothing and so raises no event; the two
    /// sub clicks behave alike at 0.
    /// </summary>
    [Fact]
    public void Slider_buttons_step_within_the_bounds_and_report_through_the_value_event()
    {
        GuiSlider slider = _ui.Add<GuiSlider>("Slider", Vector2.Zero, new Vector2(400, 40));
        GuiButton add = _ui.Add<GuiButton>("Add", new Vector2(300, 0), new Vector2(60, 60));
        GuiButton sub = _ui.Add<GuiButton>("Sub", new Vector2(-300, 0), new Vector2(60, 60));
        slider.MaxValue = 10;
        slider.Value = 9.5f;
        slider.addButtonComponent = add;
        slider.subButtonComponent = sub;
        slider.onValueChanged += (GuiSlider s) => _heard.Add("value " + s.Value);
        _run.Step();

        add.OnClick();
        add.OnClick();
        Assert.Equal(10f, slider.Value);
        slider.Value = 0.5f;
        sub.OnClick();
        sub.OnClick();
        Assert.Equal(["value 10", "value 0.5", "value 0"], _heard);

        // A replaced button no longer steps the slider.
        slider.addButtonComponent = null;
        add.OnClick();
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// The object that does not fit the state goes to layer 8, the other keeps its own: while off,
    /// On has 8 and Off has 6. The toggle must remember the layers 5 and 6, since the objects
    /// themselves no longer hold them while culled. Both isOn and IsOn switch the objects and
    /// report.
    /// </summary>
    [Fact]
    public void A_toggle_keeps_one_of_its_objects_on_the_cull_layer_and_gives_replaced_ones_their_layers_back()
    {
        GuiBase.cullLayerMask = new LayerMask(1 << 8);
        GuiToggle toggle = _ui.Add<GuiToggle>("Toggle", Vector2.Zero, new Vector2(80, 80));
        var on = new SceneObject("On") { Layer = 5 };
        var off = new SceneObject("Off") { Layer = 6 };
        // Starts the toggle off without an event, so _heard holds just the two later switches.
        toggle.SetIsOnWithoutNotify(false);
        toggle.showGo = on;
        toggle.hideGo = off;
        toggle.onValueChanged += (GuiToggle t) => _heard.Add("on " + t.isOn);
        _run.Step();
        Assert.Equal((8, 6), (on.Layer, off.Layer));

        toggle.isOn = true;
        Assert.Equal((5, 8), (on.Layer, off.Layer));
        toggle.IsOn = false;
        Assert.Equal((8, 6), (on.Layer, off.Layer));
        Assert.Equal(["on True", "on False"], _heard);

        toggle.showGo = null;
        toggle.hideGo = null;
        Assert.Equal((5, 6), (on.Layer, off.Layer));
    }

    /// <summary>
    /// Latin letters count 1, Chinese characters and emoji 2. A text no wider than the limit stays
    /// whole. Otherwise the kept part stays narrower than the limit and "..." is added on top:
    /// "一二ab" is 6 wide against 4, one character makes 2, a second would reach 4, so "一..."
    /// remains. An emoji takes two chars in a string and must not be split. A limit of 0 means no
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abcdef", 5, "abcd...")]
    [InlineData("abcd", 5, "abcd")]
    [InlineData("一二ab", 4, "一...")]
    [InlineData("一二", 4, "一二")]
    [InlineData("a😀b", 2, "a...")]
    [InlineData("😀😀😀", 4, "😀...")]
    [InlineData("ab😀", 3, "ab...")]
    [InlineData("ab😀", 4, "ab😀")]
    [InlineData("anything", 0, "anything")]
    public void Texts_are_cut_past_their_display_width_between_whole_characters(string text, int maxLength, string expected) =>
        Assert.Equal(expected, GuiText.Cut(text, maxLength));

    /// <summary>
    /// A text widget has to keep its source and arguments, because text returns the finished string
    /// and a new language needs the keys again. Keys are replaced before the arguments go in, so
    /// the place of {0} can differ: "3 left" becomes "剩余 3". An argument may itself be a key, as in
    /// relayed. With translate off, keys and braces stay as written and no font is taken.
    /// </summary>
    [Fact]
    public void Live_texts_translate_and_take_the_language_font_again_when_another_language_loads()
    {
        FontPackage(_run, "en", "main@en");
        FontPackage(_run, "zh-cn", "main@zh-cn");
        DictJson(_run, "en", ("ok", "OK"), ("left", "{0} left"));
        DictJson(_run, "zh-cn", ("ok", "确定"), ("left", "剩余 {0}"));
        Load(_run, "en");

        var authored = Font.FromBytes(TinyFont.Face());
        // The name carries the language after "@", and loading zh-cn swaps main@en for main@zh-cn.
        authored.Name = "main@en";
        GuiText label = _ui.Add<GuiText>("Label", Vector2.Zero, new Vector2(400, 80));
        label.Font = authored;
        label.text = "<<ok>>";
        GuiText counter = _ui.Add<GuiText>("Counter", Vector2.Zero, new Vector2(400, 80));
        counter.Font = authored;
        counter.SetText("<<left>>", 3);
        GuiText relayed = _ui.Add<GuiText>("Relayed", Vector2.Zero, new Vector2(400, 80));
        relayed.Font = authored;
        relayed.SetText("{0}!", "<<ok>>");
        GuiText raw = _ui.Add<GuiText>("Raw", Vector2.Zero, new Vector2(400, 80));
        raw.translate = false;
        raw.text = "<<ok>> {0}";
        _run.Step();
        Assert.Equal(("OK", "3 left", "OK!", "<<ok>> {0}"), (label.text, counter.text, relayed.text, raw.text));
        Assert.Equal("main@en", label.Font!.Name);
        Assert.Null(raw.Font);

        Load(_run, "zh-cn");
        Assert.Equal(("确定", "剩余 3", "确定!", "<<ok>> {0}"), (label.text, counter.text, relayed.text, raw.text));
        Assert.Equal("main@zh-cn", label.Font!.Name);
        Assert.Null(raw.Font);

        // Only the translating texts without a font report it.
        Assert.DoesNotContain(_run.Errors, e => e.Contains("GuiText", StringComparison.Ordinal));
        GuiText bare = _ui.Add<GuiText>("Bare", Vector2.Zero, new Vector2(400, 80));
        // The limit applies to the translated text: the key and the literal both give "确定", 8 wide
        // in total, and just one character stays below 4. The missing font is reported but does
        // not stop the translation.
        bare.maxLength = 4;
        bare.text = "<<ok>>确定";
        _run.Step();
        Assert.Equal("确...", bare.text);
        Assert.Contains(_run.Errors, e => e.EndsWith("KyClient -> GuiText -> Start -> font is null, name = Bare", StringComparison.Ordinal));
    }
}
