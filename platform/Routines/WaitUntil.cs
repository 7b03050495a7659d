namespace Platform.Routines;

/// <summary>Yielded by a routine: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !_condition();
}
