namespace Platform.Routines;

/// <summary>Something a routine can yield to wait on; it is asked once per frame from the next frame on.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
