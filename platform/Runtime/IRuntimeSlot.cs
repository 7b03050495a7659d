namespace Platform.Runtime;

/// <summary>A slot of the run's state that holds resources or work a run can leave behind.</summary>
public interface IRuntimeSlot
{
    /// <summary>The run ends (the engine restarts): let go of files and handles, mark what is gone. No hooks run.</summary>
    void End()
    {
    }

    /// <summary>Work left unfinished (routines, pending starts, queued work, open bundles), one text each.</summary>
    IEnumerable<string> Leftovers() => [];
}
