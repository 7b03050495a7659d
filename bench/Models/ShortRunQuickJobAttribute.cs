using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Perfolizer.Horology;

namespace Ky.Bench.Models;

/// <summary>
/// BenchmarkDotNet's short run with iterations of 250 ms instead of 500: the file benchmarks are many
/// (four formats, three sizes, the tools beside them), and a whole run stays within a few minutes. Much
/// shorter iterations end the warm-up before the runtime has recompiled the small files' readers.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ShortRunQuickJobAttribute : JobConfigBaseAttribute
{
    public ShortRunQuickJobAttribute()
        : base(Job.ShortRun.WithIterationTime(TimeInterval.FromMilliseconds(250)))
    {
    }
}
