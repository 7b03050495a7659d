using Ky.App.Shell;
using Ky.Client.Framework;

namespace Ky.App.Pottery;

/// <summary>
/// The edit history: every finished edit is a <see cref="PotteryRecord"/>; undo, redo and the replay of a loaded
/// project call the handler its tool registered for the record's kind. Records 0 and 1 are the two tools'
/// starting states, so undo never goes below them, and at most <see cref="recordMaxCount"/> steps are undone
/// in a row.
/// </summary>
public abstract partial class PotteryUntilityBase
{
    private const string StepRefused = "Vexa--------------->Pottery--------------->LastStep : canont back to last step Total Step : ";

    /// <summary>The registered re-apply handlers by record kind.</summary>
    public static Dictionary<Constant.PotteryRecordType, DataUnilityDelegate> dataDelegateDic => S.dataDelegateDic;

    /// <summary>How many steps may be undone in a row.</summary>
    public static int recordMaxCount
    {
        get => S.recordMaxCount;
        set => S.recordMaxCount = value;
    }

    /// <summary>The number of records in force: the index of the next record.</summary>
    public static int recordCurrent => S.recordCurrent;

    /// <summary>The edit history; the view puts a loaded project's list here before <see cref="RestorePottery"/>.</summary>
    public static List<PotteryRecord> recordList
    {
        get => S.recordList;
        set => S.recordList = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Something changed since the project was loaded or saved.</summary>
    public static bool needSaveProj
    {
        get => S.needSaveProj;
        set => S.needSaveProj = value;
    }

    /// <summary>Registers the re-apply handler of a record kind; a second registration replaces the first, with a warning.</summary>
    public static void RegFunc(Constant.PotteryRecordType rType, DataUnilityDelegate delegate_)
    {
        ArgumentNullException.ThrowIfNull(delegate_);
        Dictionary<Constant.PotteryRecordType, DataUnilityDelegate> handlers = S.dataDelegateDic;
        if (handlers.ContainsKey(rType))
        {
            KyDbg.Warning("Vexa-------------------->Pottery---------------------->multiple registration DataUnilityDelegae");
        }

        handlers[rType] = delegate_;
    }

    /// <summary>Appends an edit: the undone steps are dropped first, and the record takes its position as its step.</summary>
    public static void Record(PotteryRecord pr)
    {
        PotteryState s = S;
        ClipRecoed();
        pr.curStep = s.recordList.Count;
        s.recordList.Add(pr);
        s.needSaveProj = true;
        s.recordCurrent++;
    }

    /// <summary>Drops every record from <see cref="recordCurrent"/> on (the undone steps).</summary>
    public static void ClipRecoed()
    {
        PotteryState s = S;
        int from = Math.Clamp(s.recordCurrent, 0, s.recordList.Count);
        s.recordList.RemoveRange(from, s.recordList.Count - from);
        s.recordCurrent = from;
    }

    /// <summary>
    /// Undo: the tool that owns the undone record's kind rebuilds its state as of the last record still in force.
    /// Refused (false, with a log line) at the two base records or after <see cref="recordMaxCount"/> undos in a row.
    /// </summary>
    public static bool LastStep()
    {
        PotteryState s = S;
        List<PotteryRecord> list = s.recordList;
        if (list.Count == 0 || s.recordCurrent < 3 || s.recordCurrent > list.Count || list.Count - s.recordCurrent >= s.recordMaxCount)
        {
            KyDbg.Log(StepRefused, list.Count, "CurrentStep : ", s.recordCurrent);
            return false;
        }

        s.recordCurrent--;
        PotteryRecord undone = list[s.recordCurrent];
        ApplyRecord(undone.type, list[s.recordCurrent - 1]);
        s.needSaveProj = true;
        return true;
    }

    /// <summary>Redo: re-applies the next undone record through its own handler; refused (false) at the list's end.</summary>
    public static bool NextStep()
    {
        PotteryState s = S;
        List<PotteryRecord> list = s.recordList;
        if (list.Count == 0 || s.recordCurrent >= list.Count)
        {
            KyDbg.Log(StepRefused, list.Count, "CurrentStep : ", s.recordCurrent);
            return false;
        }

        PotteryRecord redone = list[s.recordCurrent];
        s.recordCurrent++;
        ApplyRecord(redone);
        s.needSaveProj = true;
        return true;
    }

    /// <summary>Calls the handler of the record's own kind; nothing when none is registered.</summary>
    public static void ApplyRecord(PotteryRecord pr) => ApplyRecord(pr.type, pr);

    /// <summary>Calls the handler of kind <paramref name="rType_"/> with <paramref name="pr_"/>; nothing when none is registered.</summary>
    public static void ApplyRecord(Constant.PotteryRecordType rType_, PotteryRecord pr_)
    {
        if (S.dataDelegateDic.TryGetValue(rType_, out DataUnilityDelegate? handler))
        {
            handler(pr_);
        }
    }

    /// <summary>Keeps the two base records and makes them the records in force (fewer when the list holds fewer).</summary>
    public static void RestRecordList()
    {
        PotteryState s = S;
        if (s.recordList.Count > 2)
        {
            s.recordList.RemoveRange(2, s.recordList.Count - 2);
        }

        s.recordCurrent = s.recordList.Count;
    }

    /// <summary>
    /// Rebuilds the pot from a loaded list: from the last record back, the first shape record and the first
    /// colour record met are applied through their handlers (each handler rebuilds its tool's whole state from the
    /// list). Every record takes its position as its step first, so the handlers find it even when the file's
    /// steps were not positions. All records are then in force and nothing needs saving.
    /// </summary>
    public static void RestorePottery()
    {
        PotteryState s = S;
        List<PotteryRecord> list = s.recordList;
        for (int i = 0; i < list.Count; i++)
        {
            PotteryRecord r = list[i];
            r.curStep = i;
            list[i] = r;
        }

        bool shape = false, colour = false;
        for (int i = list.Count - 1; i >= 0 && !(shape && colour); i--)
        {
            PotteryRecord r = list[i];
            if (!shape && r.IsShape)
            {
                shape = true;
                ApplyRecord(r);
            }
            else if (!colour && r.IsColour)
            {
                colour = true;
                ApplyRecord(r);
            }
        }

        s.needSaveProj = false;
        s.recordCurrent = list.Count;
    }
}
