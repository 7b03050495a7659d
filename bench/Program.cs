using BenchmarkDotNet.Running;
using Ky.Bench;

// dotnet run -c Release --project bench -- --filter '*Polygon*'
// dotnet run -c Release --project bench -- --filter '*Packing*' '*Footprint*'
if (Pynest2d.Missing is { } missing) Console.WriteLine($"// pynest2d comparison of the packing benchmarks skipped: {missing}");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
