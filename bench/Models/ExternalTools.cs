using System.Diagnostics;

namespace Ky.Bench.Models;

/// <summary>
/// The command-line tools a user would otherwise reach for, run as they would run them, each under a
/// time-out. They are installed for measuring only (Debian's admesh and assimp-utils); a missing one is
/// left out of the run.
/// </summary>
internal static class ExternalTools
{
    private static readonly TimeSpan s_timeOut = TimeSpan.FromMinutes(2);

    /// <summary>Tools the benchmarks compare with, by the name the benchmark methods carry, with their Debian package.</summary>
    public static readonly (string Tool, string Package)[] Known = [("admesh", "admesh"), ("assimp", "assimp-utils")];

    /// <summary>The variable in which ./benchmark names the shipped bench executable (its ReadyToRun build).</summary>
    public const string ShippedCliVariable = "KY_BENCH_CLI";

    /// <summary>The shipped bench executable, for whole-process loads; null when none is named or it is missing.</summary>
    public static string? ShippedCli => Environment.GetEnvironmentVariable(ShippedCliVariable) is { Length: > 0 } path && File.Exists(path) ? path : null;

    public static bool IsInstalled(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs the tool to its end, its output thrown away; a failure or a time-out throws.</summary>
    public static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(s_timeOut))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} took longer than {s_timeOut}");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} exited with {process.ExitCode}");
        }
    }
}
