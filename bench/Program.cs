using BenchmarkDotNet.Running;
using Ky.Bench;
using Ky.Bench.Cli;

// ./benchmark model-info FILE and ./benchmark convert IN OUT check model files from outside; anything
// else runs benchmarks, e.g. dotnet run -c Release --project bench -- --filter '*Mdl*' '*Polygon*' '*Packing*'
if (ModelCommands.Run(args) is int exitCode)
{
    return exitCode;
}

if (Pynest2d.Missing is { } missing)
{
    Console.WriteLine($"// pynest2d comparison of the packing benchmarks skipped: {missing}");
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
