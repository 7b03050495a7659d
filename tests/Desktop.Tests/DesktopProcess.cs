/*
 * Runs the desktop and the content builder as child processes under `dotnet` and hands back the
 * exit code with both captured streams. The two public runners differ in the dll they pass on; a
 * shared starter builds the command line, adjusts the environment and waits. Both dll paths are
 * worked out from the folder the tests run in, so the programs must be built in the same
 * configuration as the tests.
 */
using System.Diagnostics;

namespace Ky.Desktop.Tests;

/// <summary>Starts the built desktop executable and collects what it did.</summary>
internal static class DesktopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static string ExecutablePath
    {
        get
        {
            // tests/<name>/bin/<config>/ next to desktop/bin/<config>/ under the artifacts folder.
            string testBin = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            // The last folder name is the configuration. From /x/bin/Desktop.Tests/debug/ this
            // gives "debug", then bin becomes /x/bin and the result
            // /x/bin/Desktop/debug/ky-desktop.dll. With the trailing separator left on,
            // GetFileName would return an empty string.
            string config = Path.GetFileName(testBin);
            string bin = Path.GetDirectoryName(Path.GetDirectoryName(testBin))!;
            return Path.Combine(bin, "Desktop", config, "ky-desktop.dll");
        }
    }

    /// <summary>The content builder, built beside the desktop.</summary>
    public static string ContentBuilderPath => Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(ExecutablePath)))!,
        "Content", Path.GetFileName(Path.GetDirectoryName(ExecutablePath))!, "ky-content.dll");

    public static Outcome Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 60) =>
        Start(ExecutablePath, args, environment, timeoutSeconds);

    /// <summary>Builds a package into <paramref name="folder"/> with the content builder.</summary>
    public static Outcome RunContentBuild(string folder) => Start(ContentBuilderPath, ["--out", folder], null, 60);

    private static Outcome Start(string assembly, IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The child starts from a copy of this process's environment, so a null value is the way
        // to take an inherited variable out.
        foreach ((string key, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        using Process process = Process.Start(start)!;
        // Both reads start before the wait; a child that fills an unread pipe would block on
        // writing and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileNameWithoutExtension(assembly)} did not exit within {timeoutSeconds} s");
        }

        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
