namespace Ky.App.Relief;

/// <summary>A counter with a limit: each reading of <see cref="isError"/> counts once.</summary>
public sealed class Overflow
{
    private readonly int _total;
    private int _count;

    public Overflow(int total) => _total = total;

    /// <summary>Counts one reading; true once the readings exceed the limit.</summary>
    public bool isError => ++_count > _total;
}
