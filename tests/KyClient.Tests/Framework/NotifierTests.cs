/*
 * Exercises the notification layer: parameter sets, posting to registered handlers, and the
 * observers and ctrls that register on behalf of a hosted script. The first tests call the manager
 * directly with plain delegates. The later ones activate a host component that creates a
 * WatchScript, whose handler writes to a static list that the test then reads. That list is
 * emptied before each test, and the script's identifier has to be chosen before its host is
 * activated.
 */
using System.Numerics;
using Ky.Client.Framework;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

/// <summary>
/// The namespace and the enum's name are part of the text NameToStr gives, with dots turned into
/// underscores, so renaming or moving this type breaks the name assertion.
/// </summary>
public enum Notify
{
    Open,
    Close,
}

/// <summary>An observer script with a two-argument handler shared by every instance, and an identifier.</summary>
public class WatchScript
{
    public static readonly List<string> Heard = [];

    /// <summary>
    /// One delegate serves every instance, so two observers' registrations differ by target and not
    /// by handler. That is what lets a test show that removing one observer's registration leaves
    /// the other's in place.
    /// </summary>
    private static readonly Action<object?, NotifierParam?> s_shared = (target, p) => Heard.Add($"{((WatchScript)target!).identifier}:{p?.Get("n")}");

    /// <summary>The identifier the next script made takes.</summary>
    public static string NextIdentifier { get; set; } = "watch";

    /// <summary>
    /// Taken once at construction, so changing NextIdentifier later does not affect scripts that
    /// already exist.
    /// </summary>
    public string? identifier { get; } = NextIdentifier;

    /// <summary>
    /// The string target must be replaced by the script on registration: had it survived, the cast
    /// in s_shared would throw when Open is posted.
    /// </summary>
    public Notifier[] notification => [new Notifier(Notify.Open, s_shared) { target = "ignored" }];
}

public sealed class NotifierTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly List<LogMessage> _log = [];

    public NotifierTests()
    {
        WatchScript.Heard.Clear();
        Log.MessageReceived += _log.Add;
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Parameter_sets_read_dotted_keys_convert_missing_values_and_dump_as_text()
    {
        var trailing = new NotifierParam("a", 1, "b");
        // A last key without a value is dropped, not stored as null.
        Assert.True(trailing.Contains("a") && !trailing.Contains("b"));
        Assert.Throws<ArgumentException>(() => new NotifierParam("a", 1, "a", 2));
        Assert.Throws<ArgumentException>(() => new NotifierParam(null, 1));

        var nested = new NotifierParam("a", new NotifierParam("b", new NotifierParam("c", 3)), "i", 4);
        Assert.Equal(3, (int)nested["a.b.c"]);
        // "i" holds 4 and not a nested set, so the path cannot go on to "x": Contains answers
        // false and the indexer gives a wrapped null.
        Assert.False(nested.Contains("i.x"));
        Assert.True(nested["i.x"].isNull);
        Assert.False(nested.Contains(string.Empty));

        NotifierParam.ValueWrap none = NotifierParam.ValueWrap.Null;
        Assert.Equal(0, (int)none);
        Assert.Equal(new Color(0, 0, 0, 0), (Color)none);
        Assert.Equal(Vector3.Zero, (Vector3)none);
        Assert.Null((string?)none);
        // Asking for the wrong type differs by target: the int 4 read as a string gives null,
        // while read as a float it throws.
        Assert.Null((string?)nested["i"]);
        Assert.Throws<InvalidCastException>(() => (float)nested["i"]);
        Assert.Throws<NullReferenceException>(() => nested.Get<int>("missing"));
        Assert.Null(nested.Get<SceneObject>("missing"));

        var dumped = new NotifierParam("x", 5, "s", new NotifierParam("y", null, "z", new NotifierParam("w", 1)));
        // Indentation does not start growing at the first nesting: x and the nested y both have
        // one space, and w, a level further down, has two. A null value is followed by a space.
        Assert.Equal("NotifierParam< x = 5\n s = \n y = null \n z = \n  w = 1\n>", dumped.ToString());
    }

    [Fact]
    public void Posts_reach_handlers_at_once_in_order_and_an_error_stops_the_rest()
    {
        var calls = new List<string>();
        Action<NotifierParam?> first = p => calls.Add($"first {p?.Get("n")}");
        Action<NotifierParam?> failing = _ => throw new InvalidOperationException("handler failed");
        Action<NotifierParam?> late = _ => calls.Add("late");
        // Two of the three entries must stay silent: a handler that is not a delegate is passed
        // over, and the key (int)Notify.Open is not the same key as the enum value.
        NotifierManager.RegNotifier([new Notifier(Notify.Open, first), new Notifier(Notify.Open, (object)"not a handler"), new Notifier((int)Notify.Open, late)]);

        NotifierManager.Post(Notify.Open, new NotifierParam("n", 1));
        Assert.Equal(["first 1"], calls);

        NotifierManager.RegNotifier([new Notifier(Notify.Open, failing), new Notifier(Notify.Open, late)]);
        // The order is now first, failing, late. The exception reaches the poster, and late,
        // queued behind it, is not called.
        Assert.Throws<InvalidOperationException>(() => NotifierManager.Post(Notify.Open, null));
        Assert.Equal(["first 1", "first "], calls);

        // A newly made Notifier removes the earlier registration, so matching goes by key and
        // handler and not by the Notifier instance.
        NotifierManager.UnregNotifier([new Notifier(Notify.Open, failing)]);
        NotifierManager.Post(Notify.Open, null);
        Assert.Equal(["first 1", "first ", "first ", "late"], calls);
        Assert.Equal("Ky_Client_Tests_Framework_Notify_Close", NotifierManager.NameToStr(Notify.Close));
        Assert.Equal("7", NotifierManager.NameToStr(7));
    }

    [Fact]
    public void Handlers_may_register_and_unregister_during_a_post_and_none_runs_twice()
    {
        var calls = new List<string>();
        Action<NotifierParam?>? second = null;
        Action<NotifierParam?> first = _ =>
        {
            calls.Add("first");
            // Changes made here take effect after the running post: second is removed yet still
            // gets this one, and the handler added below does not.
            NotifierManager.UnregNotifier([new Notifier(Notify.Close, second!)]);
            NotifierManager.RegNotifier([new Notifier(Notify.Close, (Action<NotifierParam?>)(_ => calls.Add("added")))]);
        };
        second = _ => calls.Add("second");
        NotifierManager.RegNotifier([new Notifier(Notify.Close, first), new Notifier(Notify.Close, second)]);

        NotifierManager.Post(Notify.Close, null);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void Observers_register_with_their_script_as_target_and_one_leaving_keeps_the_other()
    {
        MonoObserver a = Observer<MonoObserver>("A", "a");
        MonoObserver b = Observer<MonoObserver>("B", "b");
        NotifierManager.Post(Notify.Open, new NotifierParam("n", 1));

        // Destroying the first observer must withdraw its own registration, so the second post
        // adds "b:2" and no "a:2".
        EngineObject.DestroyImmediate(a.SceneObject);
        NotifierManager.Post(Notify.Open, new NotifierParam("n", 2));

        Assert.Equal(["a:1", "b:1", "b:2"], WatchScript.Heard);
        Assert.Equal("b", b.identifier);
    }

    [Fact]
    public void Ctrls_are_found_by_identifier_and_a_duplicate_leaving_keeps_the_first()
    {
        BaseCtrl first = Observer<BaseCtrl>("First", "main");
        BaseCtrl second = Observer<BaseCtrl>("Second", "main");
        Assert.Same(first, CtrlManager.Get("main"));
        Assert.Contains(_log, m => m.Text.Contains("ctrl_.identifier = main is already exist!", StringComparison.Ordinal));

        // The rejected duplicate shares the key "main"; its departure must not remove the entry
        // that belongs to the first.
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Same(first, CtrlManager.Get("main"));

        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(CtrlManager.Get("main"));
    }

    /// <summary>
    /// Builds the host on an inactive object so that scriptName is set before activation makes the
    /// script, and sets NextIdentifier before that because the script reads it in its constructor.
    /// </summary>
    private static T Observer<T>(string name, string identifier)
        where T : MonoScript
    {
        WatchScript.NextIdentifier = identifier;
        var o = new SceneObject(name);
        o.SetActive(false);
        T host = o.AddComponent<T>();
        host.scriptName = nameof(WatchScript);
        o.SetActive(true);
        return host;
    }
}
