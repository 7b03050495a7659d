using Platform.Runtime;

namespace Platform.Bundles;

/// <summary>
/// A bound on the decoded size of what one owner holds: every bundle has one for the assets decoded from
/// it, and a scene loaded from a bundle has one for everything decoded while it builds, from any bundle.
/// Decoders charge what they will hold before they allocate it (a texture its pixels), so an asset that
/// would cross a budget fails before it costs the memory, with a message naming the owner and the asset.
/// </summary>
public sealed class DecodeBudget
{
    private readonly Lock _lock = new();
    private long _used;

    public DecodeBudget(string owner, long limit)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        Owner = owner;
        Limit = limit;
    }

    /// <summary>How messages name the owner: "bundle 'x.ab'", "scene 'y' of bundle 'x.ab'".</summary>
    public string Owner { get; }

    public long Limit { get; }

    /// <summary>The bytes charged and not released.</summary>
    public long Used
    {
        get
        {
            lock (_lock)
            {
                return _used;
            }
        }
    }

    /// <summary>
    /// Makes this budget, until the result is disposed, also pay for every asset decoded on this run (the
    /// budgets entered are a stack; decoding happens on the main thread).
    /// </summary>
    public IDisposable Enter()
    {
        List<DecodeBudget> active = PlatformRuntime.State.Slot<ActiveBudgets>().Budgets;
        active.Add(this);
        return new Scope(active, this);
    }

    /// <summary>
    /// Charges <paramref name="bytes"/> for the asset <paramref name="asset"/> of bundle <paramref name="bundle"/>
    /// to <paramref name="own"/> and every entered budget; throws a <see cref="BundleException"/> and charges
    /// nothing when any of them would go past its limit.
    /// </summary>
    internal static void Charge(DecodeBudget own, long bytes, string asset, string bundle)
    {
        List<DecodeBudget> budgets = [own, .. PlatformRuntime.State.Slot<ActiveBudgets>().Budgets.Where(b => b != own)];
        foreach (DecodeBudget budget in budgets)
        {
            long used = budget.Used;
            if (bytes > budget.Limit - used)
            {
                throw new BundleException(
                    $"{budget.Owner} would decode past its budget of {budget.Limit} bytes with asset '{asset}' of bundle '{bundle}' ({bytes} bytes on top of {used})");
            }
        }

        foreach (DecodeBudget budget in budgets)
        {
            budget.Add(bytes);
        }
    }

    /// <summary>Gives back what an asset that is gone (or failed to decode) was charged.</summary>
    internal void Release(long bytes) => Add(-bytes);

    private void Add(long bytes)
    {
        lock (_lock)
        {
            _used += bytes;
        }
    }

    private sealed class ActiveBudgets
    {
        public List<DecodeBudget> Budgets { get; } = [];
    }

    private sealed class Scope(List<DecodeBudget> active, DecodeBudget budget) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                active.RemoveAt(active.LastIndexOf(budget));
            }
        }
    }
}
