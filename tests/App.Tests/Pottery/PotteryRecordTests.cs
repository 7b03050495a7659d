/*
 * Checks the undo list that PotteryUntilityBase keeps in static members: recording, undo, redo,
 * restoring a loaded list and the table of handlers. recordCurrent counts the records in force;
 * records behind it are undone and wait for a redo or are dropped by the next edit. ProbeTool
 * registers a handler for each kind that merely notes its call, so the tests see which handler ran
 * with which record, without a pot or a camera. Its Init runs before each test and leaves two base
 * records that undo may not pass.
 */
using System.Numerics;
using Ky.App.Pottery;
using Ky.App.Tests.Shell;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using static Ky.App.Shell.Constant;
using Tool = Ky.App.Pottery.PotteryUntilityBase;

namespace Ky.App.Tests.Pottery;

/// <summary>A tool that notes what the base calls on it and which records its handlers were given.</summary>
internal sealed class ProbeTool(PotteryData data, SceneObject? pot, Camera? camera) : Tool(data, pot, camera, Vector3.Zero)
{
    /// <summary>
    /// Handler is the kind the handler was registered under. It can differ from the record's own
    /// type, because undo gives the undone kind's handler an earlier record.
    /// </summary>
    public List<(PotteryRecordType Handler, PotteryRecord Record)> Applied { get; } = [];

    public List<string> Calls { get; } = [];

    /// <summary>Registers a noting handler for every kind and records the two base records.</summary>
    public override void Init()
    {
        foreach (PotteryRecordType kind in Enum.GetValues<PotteryRecordType>())
        {
            // The loop variable is new in each pass, so each handler keeps its own kind.
            RegFunc(kind, r => Applied.Add((kind, r)));
        }

        // The shape record gets step 0 and the colour record step 1, so the first edit of a test
        // is found at index 2.
        Record(new PotteryRecord(PotteryRecordType.Belize, new float[50], 1f));
        Record(new PotteryRecord(PotteryRecordType.Bake, Color.White));
        RestRecordList();
    }

    public override void OnEnterCtrl() => Calls.Add(nameof(OnEnterCtrl));

    public override void OnLoseCtrl() => Calls.Add(nameof(OnLoseCtrl));

    public override void RayOutPottery() => Calls.Add(nameof(RayOutPottery));
}

public sealed class PotteryRecordTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly ProbeTool _tool = new(new PotteryData(true), null, null);

    public PotteryRecordTests() => _tool.Init();

    public void Dispose() => _runner.Dispose();

    private static PotteryRecord Paint(float x) => new(PotteryRecordType.Paint, [new Vector2(x, 0)], Color.Red, new Vector2(0.01f));

    [Fact]
    public void At_start_two_base_records_are_in_force_and_undo_refuses_with_its_log_line()
    {
        using var log = new KeptLog();
        Assert.Equal((2, 2), (Tool.recordList.Count, Tool.recordCurrent));
        // With just the two base records in force there is nothing to take back, so the call
        // returns false and changes no count.
        Assert.False(Tool.LastStep());
        Assert.Contains(log.Of(LogKind.Log), t => t.EndsWith("Vexa--------------->Pottery--------------->LastStep : canont back to last step Total Step : 2CurrentStep : 2", StringComparison.Ordinal));

        Tool.Record(Paint(0.5f));
        // Recording appends at index 2, gives the record that index as its step and raises the
        // current count to 3.
        Assert.Equal((3, 3, 2), (Tool.recordList.Count, Tool.recordCurrent, Tool.recordList[2].curStep));
        Assert.True(Tool.needSaveProj);
        Assert.True(Tool.LastStep());

        // The undone kind's handler rebuilds its tool as of the last record still in force.
        (PotteryRecordType handler, PotteryRecord given) = Assert.Single(_tool.Applied);
        Assert.Equal((PotteryRecordType.Paint, PotteryRecordType.Bake, 1), (handler, given.type, given.curStep));
        Assert.Equal(2, Tool.recordCurrent);
        Assert.False(Tool.LastStep());
    }

    [Fact]
    public void Five_steps_undo_in_a_row_and_a_new_edit_drops_the_undone_ones()
    {
        for (int i = 0; i < 8; i++)
        {
            Tool.Record(Paint(i / 10f));
        }

        bool[] undos = [.. Enumerable.Range(0, 6).Select(_ => Tool.LastStep())];
        // Ten records less five undos leave 5 in force. The sixth is refused although three edits
        // still stand above the base records, so the depth of five is a limit of its own.
        Assert.Equal([true, true, true, true, true, false], undos);
        Assert.Equal((10, 5), (Tool.recordList.Count, Tool.recordCurrent));

        Assert.True(Tool.NextStep());
        Assert.True(Tool.NextStep());
        // Two redos bring the count from 5 to 7. The new record cuts off indices 7 to 9 and takes
        // index 7, which makes 8.
        Tool.Record(new PotteryRecord(PotteryRecordType.Hight, new float[50], 1.5f));
        Assert.Equal((8, 8), (Tool.recordList.Count, Tool.recordCurrent));
        Assert.Equal(PotteryRecordType.Hight, Tool.recordList[7].type);
        Assert.Equal(Enumerable.Range(0, 8), Tool.recordList.Select(r => r.curStep));
    }

    [Fact]
    public void Redo_reapplies_exactly_the_undone_record_and_refuses_at_the_end()
    {
        Tool.Record(Paint(0.1f));
        Tool.Record(new PotteryRecord(PotteryRecordType.Decal, "decal/star.png", new Vector2(0.2f, 0.3f), new Vector2(0.1f), false, 45f));
        Assert.False(Tool.NextStep());
        Assert.True(Tool.LastStep());
        // The undo has already called a handler, so its note is removed before the redo is
        // checked.
        _tool.Applied.Clear();
        // The flag is lowered so that finding it raised afterwards can be put down to the redo.
        Tool.needSaveProj = false;

        Assert.True(Tool.NextStep());
        (PotteryRecordType handler, PotteryRecord given) = Assert.Single(_tool.Applied);
        // Unlike undo, redo passes the record itself: the decal at step 3 goes to the decal
        // handler.
        Assert.Equal((PotteryRecordType.Decal, 3, "decal/star.png"), (handler, given.curStep, given.decalID));
        Assert.True(Tool.needSaveProj);
        Assert.False(Tool.NextStep());
        Assert.Equal(4, Tool.recordCurrent);
    }

    [Fact]
    public void Restoring_a_loaded_list_applies_the_latest_shape_and_colour_records_and_renumbers_the_steps()
    {
        // Indices 0, 2 and 4 set the shape, and the latest, 4, is the one applied. Of the colour
        // records 1 and 3 the paint at 3 is the latest. The stale step 9 must become 4, its place
        // in the list.
        Tool.recordList =
        [
            new PotteryRecord(PotteryRecordType.Belize, new float[50], 1f),
            new PotteryRecord(PotteryRecordType.Bake, Color.White),
            new PotteryRecord(PotteryRecordType.Hight, new float[50], 1.2f),
            Paint(0.3f),
            new PotteryRecord(PotteryRecordType.Belize, new float[50], 1.4f) { curStep = 9 },
        ];
        // Raised on purpose, to show that restoring lowers it: a pot just loaded has nothing to
        // save.
        Tool.needSaveProj = true;

        Tool.RestorePottery();
        Assert.Equal(
            [(PotteryRecordType.Belize, 4, 1.4f), (PotteryRecordType.Paint, 3, 0f)],
            _tool.Applied.Select(a => (a.Handler, a.Record.curStep, a.Record.highRatio)));
        Assert.Equal((5, false), (Tool.recordCurrent, Tool.needSaveProj));
        Assert.Equal(Enumerable.Range(0, 5), Tool.recordList.Select(r => r.curStep));
    }

    [Fact]
    public void A_list_shorter_than_the_base_records_leaves_the_steps_within_it()
    {
        Tool.recordList = [new PotteryRecord(PotteryRecordType.Bake, Color.White)];
        Tool.RestRecordList();
        // The current count follows the list's length of 1 and not the usual two base records; a
        // count of 2 would point past the end.
        Assert.Equal(1, Tool.recordCurrent);
        Assert.False(Tool.LastStep());
        Tool.Record(Paint(0.2f));
        Assert.Equal((2, 2, 1), (Tool.recordList.Count, Tool.recordCurrent, Tool.recordList[1].curStep));
    }

    [Fact]
    public void Kinds_without_a_handler_are_not_applied_and_a_second_registration_replaces_the_first_with_a_warning()
    {
        using var log = new KeptLog();
        // With its handler gone, a colour record must be passed over without an exception and
        // without reaching another handler.
        Tool.dataDelegateDic.Remove(PotteryRecordType.Bake);
        Tool.ApplyRecord(new PotteryRecord(PotteryRecordType.Bake, Color.Black));
        Assert.Empty(_tool.Applied);

        var other = new List<PotteryRecord>();
        Tool.RegFunc(PotteryRecordType.Paint, other.Add);
        Tool.ApplyRecord(Paint(0.4f));
        Assert.Single(other);
        // The probe's own paint handler stays silent, so the second registration took its place
        // and was not added to it.
        Assert.Empty(_tool.Applied);
        Assert.Contains(log.Of(LogKind.Warning), t => t.EndsWith("Vexa-------------------->Pottery---------------------->multiple registration DataUnilityDelegae", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_keep_their_own_copy_of_the_profile()
    {
        float[] radii = [7f, 8f];
        var record = new PotteryRecord(PotteryRecordType.Belize, radii, 1f);
        // The caller's array changes after the record is made. If the two shared it, later shaping
        // would also rewrite the steps that undo returns to.
        radii[0] = 3f;
        Assert.Equal([7f, 8f], record.belizeRadius!);
    }
}
