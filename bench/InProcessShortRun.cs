using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace Ky.Bench;

/// <summary>
/// The short job, run inside the benchmark process with iterations of 100 ms: the packing and
/// footprint cases are many and each needs its own set-up, which keeps the whole run to a few minutes.
/// </summary>
public sealed class InProcessShortRun : ManualConfig
{
    public static readonly Job Job = BenchmarkDotNet.Jobs.Job.ShortRun
        .WithIterationTime(TimeInterval.FromMilliseconds(100))
        .WithToolchain(InProcessEmitToolchain.Instance);

    public InProcessShortRun() => AddJob(Job);
}
