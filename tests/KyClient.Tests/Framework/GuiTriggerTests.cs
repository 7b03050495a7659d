/*
 * Checks GuiAction and the trigger behind it, both with entries authored in a document and with
 * handlers added in code, then the cull layer and the user data table of the widgets. Authored
 * entries name a script method by signature and reach TapScript, which writes to a static list;
 * handlers added in code write to a list owned by the test. Invoke on the action passes the widget
 * itself, and the order of the recorded strings shows which handlers ran and when.
 */
using Ky.Client.Framework;
using Platform.Documents;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

/// <summary>A widget with one action, as documents author it.</summary>
public sealed class TapWidget : Behaviour
{
    public GuiAction<TapWidget> onTap = new();
}

/// <summary>The script whose methods trigger entries call.</summary>
public class TapScript
{
    /// <summary>
    /// Static because the document loader makes the script, so the test holds no instance to ask.
    /// The test constructor clears it, as it outlives a single test.
    /// </summary>
    public static readonly List<string> Calls = [];

    public void Plain() => Calls.Add("Plain");

    public void WithWidget(TapWidget w) => Calls.Add($"WithWidget {w.SceneObject.Name}");

    public void WithWidgetAndInt(TapWidget w, int n) => Calls.Add($"WithWidgetAndInt {w.SceneObject.Name} {n}");

    public void WithText(string s) => Calls.Add($"WithText {s}");
}

public sealed class GuiTriggerTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Six entries, of which three run. The widget parameter is not counted in paramNum: WithWidget
    /// has 0, WithWidgetAndInt has 1 and takes 7 from valueInt, WithText has 1 and takes its text
    /// from valueString without the widget. Plain() claims one argument that its signature lacks,
    /// Missing() names no method of the script, and the last entry has no script; these three are
    /// passed over without stopping the rest.
    /// </summary>
    private const string Doc = """
        { "name": "Taps", "objects": [
          { "id": 1, "name": "Panel",
            "components": [ { "type": "MonoScript", "fields": { "scriptName": "TapScript" } } ],
            "children": [
              { "id": 2, "name": "Tap",
                "components": [ { "type": "TapWidget", "fields": { "onTap": { "_trigger": { "_entryList": [
                  { "script": { "ref": 1, "comp": "MonoScript" }, "uuid": "Plain()@native", "paramNum": 1 },
                  { "script": { "ref": 1, "comp": "MonoScript" }, "uuid": "WithWidget(Ky.Client.Tests.Framework.TapWidget)@native", "paramNum": 0 },
                  { "script": { "ref": 1, "comp": "MonoScript" }, "uuid": "WithWidgetAndInt(Ky.Client.Tests.Framework.TapWidget,System.Int32)@native", "paramNum": 1, "param1": { "valueInt": 7 } },
                  { "script": { "ref": 1, "comp": "MonoScript" }, "uuid": "WithText(System.String)@native", "paramNum": 1, "param1": { "valueString": "hi" } },
                  { "script": { "ref": 1, "comp": "MonoScript" }, "uuid": "Missing()@native" },
                  { "script": null, "uuid": "Plain()@native" } ] } } } } ] } ] } ] }
        """;

    private readonly HeadlessRunner _runner = new();

    public GuiTriggerTests() => TapScript.Calls.Clear();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Authored_entries_call_script_methods_with_the_control_and_the_typed_argument_as_the_method_asks()
    {
        SceneObject panel = DocumentLoader.Instantiate(Doc, "taps");
        TapWidget tap = panel.Transform.Find("Tap")!.SceneObject.GetComponent<TapWidget>()!;
        // Added after loading, so it must run behind the authored entries.
        tap.onTap += () => TapScript.Calls.Add("appended");

        tap.onTap.Invoke(tap);

        Assert.Equal(["WithWidget Tap", "WithWidgetAndInt Tap 7", "WithText hi", "appended"], TapScript.Calls);
    }

    /// <summary>
    /// Five registrations give four calls: Plain appended twice runs twice, but WithArgs appended
    /// again with "arg" leaves one call, made with that argument. Removing Plain takes away one of
    /// its two registrations.
    /// </summary>
    [Fact]
    public void Appended_handlers_of_each_kind_are_called_in_order_and_removed_by_method_and_target()
    {
        var o = new SceneObject("W");
        TapWidget w = o.AddComponent<TapWidget>();
        var seen = new List<string>();
        var recorder = new Recorder(seen);

        w.onTap += recorder.Plain;
        w.onTap += recorder.Plain;
        w.onTap += recorder.OfWidget;
        w.onTap.trigger!.Append(recorder.WithArgs);
        w.onTap.trigger.Append(recorder.WithArgs, "arg");
        w.onTap.Invoke(w);
        Assert.Equal(["plain", "plain", "widget W", "args arg W"], seen);

        seen.Clear();
        // This is a new delegate object, so removal has to compare method and target, not the
        // reference.
        w.onTap -= new Action(recorder.Plain);
        w.onTap -= recorder.OfWidget;
        w.onTap.Invoke(w);
        Assert.Equal(["plain", "args arg W"], seen);

        // Same method but another target, so nothing may be removed. Both recorders write to the
        // same list, so a wrong removal would show in it.
        var other = new Recorder(seen);
        w.onTap -= other.Plain;
        seen.Clear();
        w.onTap.Invoke(w);
        Assert.Equal(["plain", "args arg W"], seen);
    }

    /// <summary>
    /// A pass works on the handlers present when it began. The first pass counts 1 because the
    /// handler added meanwhile does not run yet; the second finds self gone and the new handler in
    /// place, which adds 10 and gives 11.
    /// </summary>
    [Fact]
    public void A_handler_that_changes_the_list_during_a_pass_does_not_disturb_it()
    {
        var o = new SceneObject("W");
        TapWidget w = o.AddComponent<TapWidget>();
        int calls = 0;
        // Declared before it is assigned, so that the lambda can name itself for its own removal.
        Action? self = null;
        self = () =>
        {
            calls++;
            w.onTap -= self!;
            w.onTap += () => calls += 10;
        };
        w.onTap += self;

        w.onTap.Invoke(w);
        Assert.Equal(1, calls);
        w.onTap.Invoke(w);
        Assert.Equal(11, calls);
    }

    /// <summary>
    /// cullLayer is the index of the bit set in the mask, or -1 for an empty mask. Bit 31 makes the
    /// int negative, so a search that tests for values above zero would miss it. In the table a
    /// stored null still counts as an entry, which HasUserData tells apart from no entry, and
    /// destroying the widget drops its entry.
    /// </summary>
    [Fact]
    public void The_cull_layer_and_the_user_data_table()
    {
        GuiBase.cullLayerMask = new LayerMask(1 << 8);
        Assert.Equal(8, GuiBase.cullLayer);
        GuiBase.cullLayerMask = default;
        Assert.Equal(-1, GuiBase.cullLayer);
        GuiBase.cullLayerMask = new LayerMask(unchecked((int)0x80000000));
        Assert.Equal(31, GuiBase.cullLayer);

        TapWidget w = new SceneObject("W").AddComponent<TapWidget>();
        Assert.Null(ExtUIBehaviour.GetUserData(w));
        ExtUIBehaviour.SetUserData(w, null);
        Assert.True(ExtUIBehaviour.HasUserData(w));
        ExtUIBehaviour.SetUserData(w, "item");
        Assert.Equal("item", ExtUIBehaviour.GetUserData(w));

        EngineObject.DestroyImmediate(w.SceneObject);
        Assert.Null(ExtUIBehaviour.GetUserData(w));
        Assert.False(ExtUIBehaviour.HasUserData(w));
    }

    private sealed class Recorder(List<string> seen)
    {
        public void Plain() => seen.Add("plain");

        public void OfWidget(TapWidget w) => seen.Add($"widget {w.SceneObject.Name}");

        public void WithArgs(object args, TapWidget w) => seen.Add($"args {args} {w.SceneObject.Name}");
    }
}
