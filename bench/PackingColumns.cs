using System.Collections.Concurrent;
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Ky.Engine.Packing;
using Platform.Timing;

namespace Ky.Bench;

/// <summary>
/// The columns of <see cref="PackingBenchmarks"/> beyond the times: time per model, plates used, the
/// pynest2d comparison (its plates and time on the same padded footprints), and the plates and time of
/// the packer at the finer grid steps 20 and 10. These are worked out
/// in the host process once the measurements are done, all cases at once, a few side by side: each
/// pynest2d run is timed inside its own single-threaded process.
/// </summary>
public sealed class PackingColumns : ManualConfig
{
    private static readonly ConcurrentDictionary<(ModelSet, int, PlateSize), Outcome> s_outcomes = new();

    public PackingColumns()
    {
        AddJob(InProcessShortRun.Job);
        string nest = Pynest2d.Missing == null ? "pynest2d (rotation 0, one thread)" : $"pynest2d: skipped, {Pynest2d.Missing}";
        AddColumn(
            new Column("PerModel", "Per model", "mean time divided by the number of models", (s, c) => Time(Mean(s, c) / Arg<int>(c, "Models"))),
            new Column("Plates", "Plates", "plates the packer used", (s, c) => Of(s, c).Plates.ToString(CultureInfo.InvariantCulture)),
            new Column("NestPlates", "Nest plates", $"plates {nest} used", (s, c) => Of(s, c).Nest is { } n ? n.Plates.ToString(CultureInfo.InvariantCulture) : "-"),
            new Column("NestTime", "Nest time", $"fastest run of {nest} (up to 3 runs, 1 for slow cases)", (s, c) => Of(s, c).Nest is { } n ? Time(n.Seconds * 1e9) : "-"),
            new Column("TimeVsNest", "Time / nest", "packer mean time over pynest2d's time", (s, c) => Of(s, c).Nest is { } n ? (Mean(s, c) / (n.Seconds * 1e9)).ToString("0.###", CultureInfo.InvariantCulture) : "-"),
            new Column("PlatesVsNest", "Plates - nest", "packer plates minus pynest2d plates", (s, c) => Of(s, c).Nest is { } n ? (Of(s, c).Plates - n.Plates).ToString("+0;-0;0", CultureInfo.InvariantCulture) : "-"));
        // The grid step trades plates for time: the same footprints at finer steps than the preview's.
        foreach (float step in FinerSteps)
        {
            string at = step.ToString(CultureInfo.InvariantCulture);
            AddColumn(
                new Column($"Plates{at}", $"Plates @{at}", $"plates the packer used at grid step {at}", (s, c) => Of(s, c).Steps[step].Plates.ToString(CultureInfo.InvariantCulture)),
                new Column($"Time{at}", $"Time @{at}", $"fastest packing run at grid step {at} (up to 3 runs, 1 for slow cases)", (s, c) => Time(Of(s, c).Steps[step].Seconds * 1e9)));
        }
    }

    private static readonly SystemClock s_clock = new();

    /// <summary>Grid steps tried beside the preview's own (<see cref="PackingScenario.Theta"/>).</summary>
    private static readonly float[] FinerSteps = [20, 10];

    private static Outcome Of(Summary summary, BenchmarkCase c)
    {
        lock (s_outcomes)
        {
            if (s_outcomes.Count == 0)
            {
                // Largest first and handed out one at a time, so that the long runs start early and side by side.
                var keys = summary.BenchmarksCases.Select(Key).Distinct().OrderByDescending(k => k.Item2).ToList();
                var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 3) };
                Parallel.ForEach(Partitioner.Create(keys, EnumerablePartitionerOptions.NoBuffering), parallel, key => s_outcomes[key] = Work(key));
            }
            return s_outcomes.TryGetValue(Key(c), out Outcome? outcome) ? outcome : s_outcomes[Key(c)] = Work(Key(c));
        }
    }

    private static (ModelSet, int, PlateSize) Key(BenchmarkCase c) => (Arg<ModelSet>(c, "Set"), Arg<int>(c, "Models"), Arg<PlateSize>(c, "Plate"));

    private static Outcome Work((ModelSet Set, int Models, PlateSize Plate) key)
    {
        KyMeshAtlas packer = PackingScenario.Packer(PackingScenario.Models(key.Set, key.Models), key.Plate);
        int plates = packer.Generate(PackingScenario.Theta).layerInfoList.Count;
        Dictionary<float, (int Plates, double Seconds)> steps = FinerSteps.ToDictionary(step => step, step => Timed(packer, step));
        return new Outcome(plates, Pynest2d.Nest(packer, PackingScenario.Panel(key.Plate), PackingScenario.Pad, repeat: 3), steps);
    }

    /// <summary>Plates at grid step <paramref name="step"/> and the fastest of up to three runs (one when a run takes over a second).</summary>
    private static (int Plates, double Seconds) Timed(KyMeshAtlas packer, float step)
    {
        int plates = 0;
        double fastest = double.MaxValue;
        for (int run = 0; run < 3 && (run == 0 || fastest <= 1); run++)
        {
            double start = s_clock.Now;
            plates = packer.Generate(step).layerInfoList.Count;
            fastest = Math.Min(fastest, s_clock.Now - start);
        }

        return (plates, fastest);
    }

    private static T Arg<T>(BenchmarkCase c, string name) => (T)c.Parameters[name];

    private static double Mean(Summary summary, BenchmarkCase c) => summary[c]?.ResultStatistics?.Mean ?? double.NaN;

    private static string Time(double nanoseconds) => nanoseconds switch
    {
        double.NaN => "-",
        < 1e3 => $"{nanoseconds.ToString("0.0", CultureInfo.InvariantCulture)} ns",
        < 1e6 => $"{(nanoseconds / 1e3).ToString("0.0", CultureInfo.InvariantCulture)} μs",
        < 1e9 => $"{(nanoseconds / 1e6).ToString("0.0", CultureInfo.InvariantCulture)} ms",
        _ => $"{(nanoseconds / 1e9).ToString("0.00", CultureInfo.InvariantCulture)} s",
    };

    private sealed record Outcome(int Plates, (int Plates, double Seconds)? Nest, Dictionary<float, (int Plates, double Seconds)> Steps);

    private sealed class Column(string id, string name, string legend, Func<Summary, BenchmarkCase, string> value) : IColumn
    {
        public string Id => id;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => false;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => legend;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => value(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => value(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
