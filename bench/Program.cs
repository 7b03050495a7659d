using BenchmarkDotNet.Running;
using Ky.Bench.Cli;

// ./benchmark model-info FILE and ./benchmark convert IN OUT check model files from outside; anything
// else runs benchmarks: dotnet run -c Release --project bench -- --filter '*Mdl*'
if (ModelCommands.Run(args) is int exitCode)
{
    return exitCode;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
