using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*Polygon*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
