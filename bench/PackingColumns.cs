using System.Collections.Concurrent;
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Ky.Bench;

/// <summary>
/// The columns of <see cref="PackingBenchmarks"/> beyond the times: time per model, plates used, and
/// the pynest2d comparison (its plates and time on the same padded footprints, run once per case in
/// the host process after the measurements).
/// </summary>
public sealed class PackingColumns : ManualConfig
{
    private static readonly ConcurrentDictionary<(ModelSet, int, PlateSize), Outcome> s_outcomes = new();

    public PackingColumns()
    {
        string nest = Pynest2d.Missing == null ? "pynest2d (rotation 0, one thread)" : $"pynest2d: skipped, {Pynest2d.Missing}";
        AddColumn(
            new Column("PerModel", "Per model", "mean time divided by the number of models", (s, c) => Time(Mean(s, c) / Arg<int>(c, "Models"))),
            new Column("Plates", "Plates", "plates the packer used", (_, c) => Of(c).Plates.ToString(CultureInfo.InvariantCulture)),
            new Column("NestPlates", "Nest plates", $"plates {nest} used", (_, c) => Of(c).Nest is { } n ? n.Plates.ToString(CultureInfo.InvariantCulture) : "-"),
            new Column("NestTime", "Nest time", $"fastest of 3 runs of {nest}", (_, c) => Of(c).Nest is { } n ? Time(n.Seconds * 1e9) : "-"),
            new Column("TimeVsNest", "Time / nest", "packer mean time over pynest2d's time", (s, c) => Of(c).Nest is { } n ? (Mean(s, c) / (n.Seconds * 1e9)).ToString("0.###", CultureInfo.InvariantCulture) : "-"),
            new Column("PlatesVsNest", "Plates - nest", "packer plates minus pynest2d plates", (_, c) => Of(c).Nest is { } n ? (Of(c).Plates - n.Plates).ToString("+0;-0;0", CultureInfo.InvariantCulture) : "-"));
    }

    private static Outcome Of(BenchmarkCase c) =>
        s_outcomes.GetOrAdd((Arg<ModelSet>(c, "Set"), Arg<int>(c, "Models"), Arg<PlateSize>(c, "Plate")), key =>
        {
            var (set, models, plate) = key;
            var packer = PackingScenario.Packer(PackingScenario.Models(set, models), plate);
            int plates = packer.Generate(PackingScenario.Theta).layerInfoList.Count;
            return new Outcome(plates, Pynest2d.Nest(packer, PackingScenario.Panel(plate), PackingScenario.Pad, repeat: 3));
        });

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

    private sealed record Outcome(int Plates, (int Plates, double Seconds)? Nest);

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
