/*
 * Drives GuiView through show and hide requests, with and without an animator, and checks the
 * order of its moments, its layer, its raycaster and its entry in ViewManager. PanelScript and the
 * static GuiView events write to one journal, so their entries appear in the order they happened.
 * View builds a view, Play runs a string of requests and frames against it, and Request turns one
 * letter into a call. The journal is static, so the constructor empties it before each test.
 */
using Ky.Client.Framework;
using Ky.Content.Animation;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.Client.Tests.Framework;

/// <summary>A view script that writes its view methods and frames to a shared journal.</summary>
public class PanelScript
{
    public static readonly List<string> Journal = [];

    /// <summary>The identifier the next script made takes.</summary>
    public static string? NextIdentifier { get; set; } = "panel";

    /// <summary>
    /// Read once, when the script is made, so NextIdentifier has to be set before the view creates
    /// its script.
    /// </summary>
    public string? identifier { get; } = NextIdentifier;

    public int Frames { get; private set; }

    /// <summary>
    /// These hooks are private and have no caller here; the view reaches them through the script
    /// named in scriptName.
    /// </summary>
    private void OnShowSet() => Journal.Add("OnShowSet");

    private void OnShowEnd() => Journal.Add("OnShowEnd");

    private void OnHideSet() => Journal.Add("OnHideSet");

    private void OnHideEnd() => Journal.Add("OnHideEnd");

    private void Update() => Frames++;
}

public sealed class GuiViewTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private const int CullLayer = 30;

    // A quarter of a show or hide clip per frame.
    private readonly HeadlessRunner _runner = new(frameSeconds: ViewAnimation.Seconds / 4);
    private readonly List<LogMessage> _log = [];
    /// <summary>
    /// The same list object as the script's journal, not a copy, so script hooks and view events
    /// interleave in it.
    /// </summary>
    private readonly List<string> _journal = PanelScript.Journal;

    public GuiViewTests()
    {
        PanelScript.Journal.Clear();
        // Put back for each test, because one of them leaves another identifier in this static
        // property.
        PanelScript.NextIdentifier = "panel";
        GuiBase.cullLayerMask = new LayerMask(1 << CullLayer);
        Log.MessageReceived += _log.Add;
        GuiView.onViewShowSet += v => _journal.Add("showSet");
        GuiView.onViewShowEnd += v => _journal.Add("showEnd");
        GuiView.onViewHideSet += v => _journal.Add("hideSet");
        GuiView.onViewHideEnd += v => _journal.Add("hideEnd");
        GuiView.onViewClickClose += v => _journal.Add("clickClose");
    }

    public void Dispose()
    {
        // A method group makes a new delegate here, yet it equals the subscribed one by method and
        // target, so the handler is removed.
        Log.MessageReceived -= _log.Add;
        _runner.Dispose();
    }

    /// <summary>
    /// The first frame adds nothing to the journal, so starting shown counts as a state and not as
    /// a request. Within a request the script hears each moment before the watchers do.
    /// </summary>
    [Fact]
    public void Without_an_animator_each_request_runs_its_four_moments_at_once()
    {
        GuiView view = View(animated: false);
        _runner.Step();
        Assert.Empty(_journal);

        view.Hide("h");
        Assert.Equal(["OnHideSet", "hideSet", "OnHideEnd", "hideEnd"], _journal);
        Assert.Equal("h", view.userData);
        Assert.True(view.isHideSet && view.isHideEnd && !view.isShowSet && !view.isShowEnd);

        _journal.Clear();
        view.Show("s");
        Assert.Equal(["OnShowSet", "showSet", "OnShowEnd", "showEnd"], _journal);
        Assert.True(view.isShowSet && view.isShowEnd && !view.isHideSet);
    }

    /// <summary>
    /// A clip lasts four frames, so a request after a single "|" meets a running animation. A
    /// request against its direction waits, which is why "H|S" has journaled just the start of the
    /// hide. A request in its direction raises the start event again without the script hook, and
    /// drops what waits: in "H~S|H|S~" the second show cancels the hide. "S" on an idle shown view
    /// raises both events and calls no script hook.
    /// </summary>
    public static TheoryData<string, string[]> Requests => new()
    {
        // requests ("S" show, "H" hide, "|" one frame, "~" until done), what the journal then holds
        { "S", ["showSet", "showEnd"] },
        { "H|S", ["OnHideSet", "hideSet"] },
        // A show on a showing view only raises its start again.
        { "H~S|S", ["OnHideSet", "hideSet", "OnHideEnd", "hideEnd", "OnShowSet", "showSet", "showSet"] },
        { "H~", ["OnHideSet", "hideSet", "OnHideEnd", "hideEnd"] },
        { "H|S~", ["OnHideSet", "hideSet", "OnHideEnd", "hideEnd", "OnShowSet", "showSet", "OnShowEnd", "showEnd"] },
        // Hide, show, hide within one animation: the waiting show is dropped and the view ends hidden.
        { "H|S|H~", ["OnHideSet", "hideSet", "hideSet", "OnHideEnd", "hideEnd"] },
        { "H~S|H|S~", ["OnHideSet", "hideSet", "OnHideEnd", "hideEnd", "OnShowSet", "showSet", "showSet", "OnShowEnd", "showEnd"] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_during_an_animation_wait_for_its_end_and_a_request_the_way_it_goes_drops_the_waiting_one(string requests, string[] expected)
    {
        GuiView view = View(animated: true);
        _runner.Step();
        Play(view, requests);
        Assert.Equal(expected, _journal);
    }

    /// <summary>
    /// Tries the 2 + 4 + 8 + 16 + 32 = 62 sequences of one to five requests from both start states,
    /// 124 views in all.
    /// </summary>
    [Fact]
    public void Every_order_of_requests_within_one_animation_ends_in_the_state_the_last_asked_for()
    {
        for (int length = 1; length <= 5; length++)
        {
            for (int bits = 0; bits < 1 << length; bits++)
            {
                foreach (bool hideInStart in new[] { false, true })
                {
                    // Bit i picks request i, set for a show and clear for a hide: length 3 with
                    // bits 5 gives "S|H|S". The single frame between requests keeps the sequence
                    // within the time of one clip.
                    string requests = string.Join("|", Enumerable.Range(0, length).Select(i => (bits >> i & 1) == 1 ? "S" : "H"));
                    _runner.Step();
                    GuiView view = View(animated: true, hideInStart: hideInStart);
                    _runner.Step();
                    Play(view, requests + "~");
                    bool shown = requests[^1] == 'S';
                    Assert.True(shown ? view.isShowEnd && view.isShowSet : view.isHideEnd && view.isHideSet, $"{requests} from {(hideInStart ? "hidden" : "shown")}");
                    // 5 is the layer View gives the object, so a shown view must have its own
                    // layer back.
                    Assert.Equal(shown ? 5 : CullLayer, view.SceneObject.Layer);
                    // These views share the identifier "panel", so each is destroyed before the
                    // next one wants it.
                    EngineObject.DestroyImmediate(view.SceneObject);
                }
            }
        }
    }

    /// <summary>
    /// The layer and the raycaster change at opposite ends. A show restores the layer at its start
    /// and enables input at its end; a hide disables input at its start and moves to the cull layer
    /// at its end. The view is therefore visible during both animations and takes input in neither.
    /// </summary>
    [Fact]
    public void A_showing_view_is_seen_at_once_and_takes_input_at_its_end_a_hiding_one_stops_input_at_once()
    {
        GuiView view = View(animated: true, hideInStart: true);
        GraphicRaycaster caster = view.GetComponent<GraphicRaycaster>()!;
        _runner.Step();
        Assert.Equal(CullLayer, view.SceneObject.Layer);
        Assert.False(caster.Enabled);

        view.Show(null);
        Assert.Equal(5, view.SceneObject.Layer);
        Assert.False(caster.Enabled);
        Assert.True(_runner.StepUntil(() => view.isShowEnd, 10));
        Assert.True(caster.Enabled);
        Assert.Equal(1f, view.Transform.LocalScale.X, 4);

        view.Hide(null);
        Assert.False(caster.Enabled);
        Assert.Equal(5, view.SceneObject.Layer);
        Assert.True(_runner.StepUntil(() => view.isHideEnd, 10));
        Assert.Equal(CullLayer, view.SceneObject.Layer);

        // Culled, not deactivated: the script keeps its frames.
        var script = (PanelScript)view.imps!;
        int frames = script.Frames;
        _runner.StepFrames(3);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(frames + 3, script.Frames);
    }

    /// <summary>
    /// In this mode the end of a hide deactivates the object and leaves its layer alone. A show has
    /// to activate it before anything else, since an inactive object gets no frames for its
    /// animation.
    /// </summary>
    [Fact]
    public void A_view_hidden_by_deactivation_comes_back_active()
    {
        GuiView view = View(animated: true, mode: GuiView.HideMode.Active);
        _runner.Step();
        view.Hide(null);
        Assert.True(_runner.StepUntil(() => view.isHideEnd, 10));
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(5, view.SceneObject.Layer);

        view.Show(null);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.True(_runner.StepUntil(() => view.isShowEnd, 10));
    }

    /// <summary>
    /// A view that starts shown counts 1, a hidden one 0; each show adds one, each hide takes one,
    /// and the view is shown while the count is above zero. "SSHH" goes 1, 2, 3, 2, 1 and stays
    /// shown; one more hide reaches 0. The count may go below zero: from hidden, "HS" goes -1, 0
    /// and stays hidden, and "HSS" needs its second show to reach 1.
    /// </summary>
    public static TheoryData<bool, string, bool> Counts => new()
    {
        // start hidden, requests, shown at the end
        { false, "SSHH", true },
        { false, "SSHHH", false },
        { true, "HS", false },
        { true, "HSS", true },
        { false, "HHSS", true },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void With_a_count_a_view_hides_only_when_as_many_hides_as_shows_came(bool hideInStart, string requests, bool shown)
    {
        GuiView view = View(animated: false, hideInStart: hideInStart, counted: true);
        _runner.Step();
        foreach (char r in requests)
        {
            Request(view, r);
        }

        Assert.Equal(shown, view.isShowEnd);
        Assert.Equal(!shown, view.isHideEnd);
    }

    /// <summary>
    /// The count goes 1, 0, 1, 2, 1. The last hide leaves it above zero, so it is no real hide
    /// request and must not drop the show waiting behind the running hide.
    /// </summary>
    [Fact]
    public void With_a_count_a_show_that_raises_it_during_a_hide_keeps_the_waiting_show()
    {
        GuiView view = View(animated: true, counted: true);
        _runner.Step();
        Play(view, "H|S|S|H~");
        Assert.True(view.isShowEnd);
    }

    /// <summary>
    /// Destroying a shown view raises the end of its show once more, with no start before it. In
    /// the second half a hide waits behind the running show; destruction ends the show and the hide
    /// leaves no trace in the journal.
    /// </summary>
    [Fact]
    public void Going_away_ends_the_running_show_again_and_starts_no_waiting_hide()
    {
        GuiView shown = View(animated: false);
        _runner.Step();
        EngineObject.DestroyImmediate(shown.SceneObject);
        Assert.Equal(["OnShowEnd", "showEnd"], _journal);

        _journal.Clear();
        GuiView showing = View(animated: true, hideInStart: true);
        _runner.Step();
        showing.Show(null);
        showing.Hide(null);
        EngineObject.DestroyImmediate(showing.SceneObject);
        Assert.Equal(["OnShowSet", "showSet", "OnShowEnd", "showEnd"], _journal);
    }

    [Fact]
    public void The_close_buttons_hide_with_no_user_data_then_tell_the_watchers()
    {
        GuiView view = View(animated: false, closeButton: true);
        // Added to the view's own object after the view woke but before its first frame, so the
        // view has to hook it up no earlier than that frame.
        Button background = view.SceneObject.AddComponent<Button>();
        _runner.Step();
        view.Show("kept");

        // The view was shown with "kept", so a null afterwards proves that the close passes its
        // own empty user data. "clickClose" comes last, when the hide has run in full.
        view.buttonClose!.OnClick.Invoke();
        Assert.Null(view.userData);
        Assert.Equal(["showSet", "showEnd", "OnHideSet", "hideSet", "OnHideEnd", "hideEnd", "clickClose"], _journal);

        view.Show(null);
        _journal.Clear();
        background.OnPointerClick(new PointerEventData(null) { Button = PointerButton.Left });
        Assert.True(view.isHideEnd);
        Assert.Equal("clickClose", _journal[^1]);

        EngineObject.DestroyImmediate(view.SceneObject);
        // Cleared after the destruction, whose own moments do not matter here. The click that
        // follows must find no listener left.
        _journal.Clear();
        view.buttonClose.OnClick.Invoke();
        Assert.Empty(_journal);
    }

    /// <summary>
    /// No frame runs between activation and the request, so the view is registered while it
    /// activates, and its first frame must not apply hideInStart over the earlier show.
    /// </summary>
    [Fact]
    public void A_request_before_the_start_hook_holds()
    {
        GuiView view = View(animated: false, hideInStart: true, wake: false);
        view.SceneObject.SetActive(true);
        ViewManager.Show("panel", "early");
        _runner.Step();
        Assert.True(view.isShowEnd);
        Assert.Equal(5, view.SceneObject.Layer);
        Assert.Equal("early", view.userData);
    }

    /// <summary>
    /// The first view to claim an identifier keeps it: the second is refused with a log entry, and
    /// its destruction leaves the first one's entry in place. A view whose script has no identifier
    /// works without an entry. Showing an unknown identifier passes quietly, while a removal that
    /// finds no entry is logged.
    /// </summary>
    [Fact]
    public void Views_are_reached_by_identifier_and_only_a_registered_view_leaves_its_entry()
    {
        GuiView first = View(animated: false);
        GuiView second = View(animated: false);
        PanelScript.NextIdentifier = null;
        GuiView anonymous = View(animated: false);
        _runner.Step();

        Assert.Same(first, ViewManager.Get("panel"));
        Assert.Contains(_log, m => m.Text.EndsWith("KyClient -> ViewManager -> Append -> view_.identifier = panel is already exist!", StringComparison.Ordinal));
        ViewManager.Hide("panel", "by id");
        Assert.True(first.isHideEnd && second.isShowEnd && anonymous.isShowEnd);
        Assert.Equal("by id", first.userData);
        ViewManager.Show("nobody");

        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Same(first, ViewManager.Get("panel"));
        ViewManager.Remove(first);
        Assert.Null(ViewManager.Get("panel"));
        EngineObject.DestroyImmediate(first.SceneObject);

        var plain = new SceneObject("Plain");
        plain.SetActive(false);
        BaseView baseView = plain.AddComponent<BaseView>();
        baseView.scriptName = nameof(PanelScript);
        // Set after AddComponent but before activation, because the script, and with it the
        // identifier, is made when the object activates. A plain BaseView then hides by
        // deactivating its object within the call.
        PanelScript.NextIdentifier = "plain";
        plain.SetActive(true);
        ViewManager.Hide("plain");
        Assert.False(plain.ActiveSelf);
        ViewManager.Show("plain");
        Assert.True(plain.ActiveSelf && baseView.isShowEnd);
        EngineObject.DestroyImmediate(plain);
        EngineObject.DestroyImmediate(anonymous.SceneObject);
        Assert.Null(ViewManager.Get("plain"));
        Assert.Contains(_log, m => m.Text.EndsWith("Fr -> ViewManager -> Remove -> view_.identifier = panel is not exist!", StringComparison.Ordinal));
    }

    private GuiView View(bool animated, bool hideInStart = false, GuiView.HideMode mode = GuiView.HideMode.Cull,
        bool counted = false, bool closeButton = false, bool wake = true)
    {
        var o = new SceneObject("View") { Layer = 5 };
        // Kept inactive while it is put together, so that the view wakes with its script name,
        // modes and close button already set. Without wake the caller activates it.
        o.SetActive(false);
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        if (animated)
        {
            o.AddComponent<Animator>().Controller = ViewAnimation.Controller();
            o.AddComponent<KyAnimator>();
        }

        GuiView view = o.AddComponent<GuiView>();
        view.scriptName = nameof(PanelScript);
        view.hideInStart = hideInStart;
        view.hideMode = mode;
        view.hasActiveCount = counted;
        if (closeButton)
        {
            var close = new SceneObject("Close");
            close.Transform.SetParent(o.Transform, worldPositionStays: false);
            view.buttonClose = close.AddComponent<Button>();
        }

        if (wake)
        {
            o.SetActive(true);
        }

        return view;
    }

    /// <summary>Runs requests: "S" show, "H" hide, "|" one frame, "~" frames until no operation runs; the journal starts empty.</summary>
    private void Play(GuiView view, string requests)
    {
        _journal.Clear();
        foreach (char r in requests)
        {
            if (r == '|')
            {
                _runner.Step();
            }
            else if (r == '~')
            {
                // A fixed 12 frames, three clips long. At most one request runs and one waits,
                // which takes two clips and leaves four frames to spare.
                _runner.StepFrames(12);
            }
            else
            {
                Request(view, r);
            }
        }
    }

    /// <summary>
    /// Anything but 'S' is a hide, so Play has to take out "|" and "~" before it calls this.
    /// </summary>
    private static void Request(GuiView view, char request)
    {
        if (request == 'S')
        {
            view.Show(null);
        }
        else
        {
            view.Hide(null);
        }
    }
}
