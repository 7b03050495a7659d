/*
 * Pins down how a Listener keeps handlers by name and what happens when its table changes during a
 * dispatch. Remove only marks handlers: a walk skips them at once, and a later sweep, run by a
 * dispatch that completes, takes them out. The tests append handlers that record themselves in
 * _calls, dispatch, and compare the recorded order. The last test covers a MonoListener component,
 * which also needs a frame step before it counts as destroyed.
 */
using Ky.Engine.Frame;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests;

public class ListenerTests : IClassFixture<LeftoverCheck>
{
    private readonly Listener<string> _listener = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void Handlers_run_in_order_with_their_data_and_an_action_added_twice_runs_twice()
    {
        Action<string, object?> twice = (args, data) => _calls.Add($"twice {args} {data}");
        _listener.Append("e", 1, twice);
        _listener.Append("e", 2, (args, data) => _calls.Add($"other {args} {data}"));
        _listener.Append("e", 3, twice);

        _listener.Dispatch("e", "go");
        Assert.Equal(["twice go 1", "other go 2", "twice go 3"], _calls);

        _calls.Clear();
        // One call marks both entries of this delegate, so only the handler with data 2 is left.
        _listener.Remove("e", twice);
        _listener.Dispatch("e", "again");
        Assert.Equal(["other again 2"], _calls);
    }

    [Fact]
    public void Marked_handlers_stay_until_a_dispatch_of_an_existing_name_sweeps_every_list()
    {
        _listener.Append("a", null, Note("a"));
        _listener.Append("b", null, Note("b"));
        // A null handler marks the whole list of that name. The name still exists afterwards
        // because nothing has been swept yet.
        _listener.Remove("a", null);
        Assert.True(_listener.IsExist("a"));

        // An unknown name causes no sweep, so "a" stays. The dispatch of "b" below sweeps the
        // other lists too, and a list left without handlers loses its name.
        _listener.Dispatch("missing", "x");
        Assert.True(_listener.IsExist("a"));

        _listener.Dispatch("b", "x");
        Assert.False(_listener.IsExist("a"));
        Assert.True(_listener.IsExist("b"));
        Assert.Equal(["b"], _calls);
    }

    [Fact]
    public void Removals_inside_a_dispatch_take_effect_in_the_walk_at_once()
    {
        Action<string, object?>? self = null;
        Action<string, object?> earlier = Note("earlier");
        Action<string, object?> later = Note("later");
        self = (_, _) =>
        {
            _calls.Add("self");
            // The three removals cover the handler now running, one that has already run and one
            // still to come. Only the last affects this walk, which goes on to "last"; the second
            // dispatch finds "last" alone.
            _listener.Remove("e", self);
            _listener.Remove("e", earlier);
            _listener.Remove("e", later);
        };
        _listener.Append("e", null, earlier);
        _listener.Append("e", null, self);
        _listener.Append("e", null, later);
        _listener.Append("e", null, Note("last"));

        _listener.Dispatch("e", "x");
        _listener.Dispatch("e", "x");

        Assert.Equal(["earlier", "self", "last", "last"], _calls);
    }

    [Fact]
    public void A_handler_appended_during_a_dispatch_runs_from_the_next_one()
    {
        bool added = false;
        _listener.Append("e", null, (_, _) =>
        {
            _calls.Add("first");
            if (!added)
            {
                // Without this flag the second dispatch would append yet another handler.
                added = true;
                _listener.Append("e", null, Note("added"));
            }
        });

        _listener.Dispatch("e", "x");
        _listener.Dispatch("e", "x");
        Assert.Equal(["first", "first", "added"], _calls);
    }

    [Fact]
    public void A_nested_dispatch_does_not_sweep_the_list_an_outer_dispatch_is_walking()
    {
        Action<string, object?>? first = null;
        first = (_, _) =>
        {
            _calls.Add("first");
            // The handler marks itself and then dispatches another name while the outer walk
            // stands on it. If the inner dispatch took it out of the list here, "second" would
            // move into its place and a walk by index would step over it.
            _listener.Remove("outer", first);
            _listener.Dispatch("inner", "x");
        };
        _listener.Append("outer", null, first);
        _listener.Append("outer", null, Note("second"));
        _listener.Append("outer", null, Note("third"));
        _listener.Append("inner", null, Note("inner"));

        _listener.Dispatch("outer", "x");
        Assert.Equal(["first", "inner", "second", "third"], _calls);

        _calls.Clear();
        _listener.Dispatch("outer", "x");
        Assert.Equal(["second", "third"], _calls);
    }

    [Fact]
    public void A_failing_handler_ends_the_walk_and_skips_the_sweep()
    {
        _listener.Append("gone", null, Note("gone"));
        _listener.Remove("gone", null);
        _listener.Append("e", null, (_, _) => throw new InvalidOperationException("handler"));
        _listener.Append("e", null, Note("after"));

        // The exception leaves Dispatch, so "after" does not run and the marked "gone" stays in
        // the table.
        Assert.Throws<InvalidOperationException>(() => _listener.Dispatch("e", "x"));
        Assert.Empty(_calls);
        Assert.True(_listener.IsExist("gone"));

        // A normal dispatch now sweeps again, which shows that the failed one did not leave the
        // listener believing a walk was still going on.
        _listener.Append("ok", null, Note("ok"));
        _listener.Dispatch("ok", "x");
        Assert.False(_listener.IsExist("gone"));
    }

    [Fact]
    public void Rename_moves_a_list_and_refuses_to_file_it_over_another()
    {
        _listener.Append("old", null, Note("old"));
        _listener.Append("taken", null, Note("taken"));
        _listener.Rename("missing", "new");
        Assert.False(_listener.IsExist("new"));

        _listener.Rename("old", "new");
        Assert.False(_listener.IsExist("old"));
        _listener.Dispatch("new", "x");
        Assert.Equal(["old"], _calls);

        // The refusal must leave both lists as they were, so each name still runs its own handler
        // below.
        Assert.Throws<InvalidOperationException>(() => _listener.Rename("new", "taken"));
        _calls.Clear();
        _listener.Dispatch("new", "x");
        _listener.Dispatch("taken", "x");
        Assert.Equal(["old", "taken"], _calls);
    }

    [Fact]
    public void Names_compare_by_value_and_dispose_empties_the_table_even_inside_a_dispatch()
    {
        _listener.Append(DayOfWeek.Monday, null, (_, _) =>
        {
            _calls.Add("disposing");
            // The table is emptied while its list is being walked, and the handler that follows in
            // that list must not run.
            _listener.Dispose();
        });
        _listener.Append(DayOfWeek.Monday, null, Note("after dispose"));
        // Concat builds a new string object, so the literal "name" finds this entry only if names
        // are compared by value.
        _listener.Append(string.Concat("na", "me"), null, Note("name"));

        _listener.Dispatch("name", "x");
        _listener.Dispatch(DayOfWeek.Monday, "x");

        Assert.Equal(["name", "disposing"], _calls);
        Assert.False(_listener.IsExist(DayOfWeek.Monday));
        Assert.False(_listener.IsExist("name"));
    }

    [Fact]
    public void A_mono_listener_empties_its_table_and_then_destroys_its_component()
    {
        using var engine = new TestEngine();
        StringMonoListener component = new SceneObject("Client").AddComponent<StringMonoListener>();
        component.RegEvent("url", "data", (args, data) => _calls.Add($"{args} {data}"));
        component.DispatchEvent("url", "reply");
        Assert.Equal(["reply data"], _calls);

        component.Dispose();
        // The events are gone at once, while the component is only seen as destroyed after the
        // next frame step.
        Assert.False(component.IsEventExist("url"));
        engine.Step();
        Assert.True(component.IsDestroyed);
    }

    /// <summary>
    /// Each call returns a delegate with its own closure, so two calls with the same text are not
    /// equal. A handler that is to be removed on its own must be kept in a variable.
    /// </summary>
    private Action<string, object?> Note(string name) => (_, _) => _calls.Add(name);

    private sealed class StringMonoListener : MonoListener<string>
    {
    }
}
