using System.ComponentModel;
using System.Diagnostics;

namespace Ky.Engine.Support;

/// <summary>Finds and runs a desktop file-chooser program, with its arguments as a list (no shell) and a time-out.</summary>
internal static class ChooserProcess
{
    /// <summary>The full path of an executable named <paramref name="name"/> on PATH, or null.</summary>
    public static string? Find(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative PATH entries would make the result depend on the working folder.
            if (!Path.IsPathRooted(dir))
            {
                continue;
            }

            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Runs the program; null when it could not start or did not end within <paramref name="timeOut"/> (it is then killed).</summary>
    public static ChooserResult? Run(string program, IReadOnlyList<string> arguments, TimeSpan timeOut)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            return null;
        }

        process.StandardInput.Close();
        Task<string> output = process.StandardOutput.ReadToEndAsync();

        // Choosers chatter on standard error; drain it so a full pipe cannot stall them.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeOut))
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }

            return null;
        }

        process.WaitForExit();

        // The process has ended and closed its pipes, so both reads end at once; the dialog is modal by contract.
#pragma warning disable RS0030 // the reads finish with the exited process
        _ = errors.GetAwaiter().GetResult();
        return new ChooserResult(process.ExitCode, output.GetAwaiter().GetResult());
#pragma warning restore RS0030
    }

    private static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        UnixFileMode mode = File.GetUnixFileMode(path);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
