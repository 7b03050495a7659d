using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;
using Ky.Bench;
using Ky.Bench.Cli;
using Ky.Bench.Models;

// ./benchmark model-info FILE, ./benchmark convert IN OUT and ./benchmark clips-info FILE check files from
// outside; anything else runs benchmarks, e.g. dotnet run -c Release --project bench -- --filter '*Stl*' '*Packing*'
// The benchmark part sits in a method of its own, so that a file check does not load the benchmark library.
return ModelCommands.Run(args) ?? RunBenchmarks(args);

static int RunBenchmarks(string[] args)
{
    // The tools compared with are installed for measuring only; where one is missing its rows are left out.
    string[] missing = [.. ExternalTools.Known.Where(t => !ExternalTools.IsInstalled(t.Tool)).Select(t => t.Tool)];
    foreach ((string tool, string package) in ExternalTools.Known.Where(t => missing.Contains(t.Tool)))
    {
        Console.WriteLine($"{tool} is not installed: the comparison with it is left out (apt-get install {package})");
    }

    if (Pynest2d.Missing is { } missingNest)
    {
        Console.WriteLine($"// pynest2d comparison of the packing benchmarks skipped: {missingNest}");
    }

    if (ExternalTools.ShippedCli is null)
    {
        Console.WriteLine($"// whole-process loads left out: {ExternalTools.ShippedCliVariable} names no executable (./benchmark sets it)");
        missing = [.. missing, nameof(ModelFormatBenchmarks.ModelInfo)];
    }

    IConfig config = DefaultConfig.Instance.AddFilter(new SimpleFilter(b =>
        !missing.Any(tool => b.Descriptor.WorkloadMethod.Name.Equals(tool, StringComparison.OrdinalIgnoreCase))));
    string files = Path.Combine(Path.GetTempPath(), $"ky-bench-files-{Environment.ProcessId}");
    Environment.SetEnvironmentVariable(BenchFiles.FolderVariable, files);
    try
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
    finally
    {
        if (Directory.Exists(files))
        {
            Directory.Delete(files, recursive: true);
        }
    }

    return 0;
}
