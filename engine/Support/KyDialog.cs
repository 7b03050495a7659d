using Platform.Diagnostics;

namespace Ky.Engine.Support;

/// <summary>
/// The open-file dialog, through the desktop's file chooser (zenity, else kdialog). Where neither exists,
/// or no display does, the answer is none.
/// </summary>
public static class KyDialog
{
    /// <summary>How long a chooser may stay open before it is closed and the answer is none.</summary>
    public static readonly TimeSpan TimeOut = TimeSpan.FromMinutes(10);

    /// <summary>Finds a program on PATH by name; tests replace it.</summary>
    internal static Func<string, string?> FindProgram { get; set; } = ChooserProcess.Find;

    /// <summary>Runs a chooser program; tests replace it so that no real dialog opens.</summary>
    internal static Func<string, IReadOnlyList<string>, TimeSpan, ChooserResult?> RunProgram { get; set; } = ChooserProcess.Run;

    /// <summary>Whether a display exists to show a dialog on; tests replace it.</summary>
    internal static Func<bool> HasDisplay { get; set; } = () =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Shows the open-file dialog and gives the chosen file, or null when the user cancels or no dialog
    /// can be shown. <paramref name="filter_"/> holds pairs of a description and a pattern ("*.stl", or
    /// several joined by ';'), each item ended by a NUL character.
    /// </summary>
    public static string? OpenFile(string? initialDir_, string? filter_, string? title_) =>
        Choose(initialDir_, filter_, title_, multiple: false) is [string path] ? path : null;

    /// <summary>
    /// As <see cref="OpenFile"/>, the user choosing any number of files at once; none when the user
    /// cancels or no dialog can be shown.
    /// </summary>
    public static IReadOnlyList<string> OpenFiles(string? initialDir_, string? filter_, string? title_) =>
        Choose(initialDir_, filter_, title_, multiple: true);

    private static IReadOnlyList<string> Choose(string? initialDir, string? filter, string? title_, bool multiple)
    {
        if (!HasDisplay())
        {
            return [];
        }

        string dir = string.IsNullOrEmpty(initialDir) ? string.Empty : Path.GetFullPath(initialDir);
        List<(string Description, string Pattern)> filters = Filters(filter ?? string.Empty);
        string title = title_ ?? string.Empty;
        string? program;
        List<string> arguments;
        if ((program = FindProgram("zenity")) is not null)
        {
            arguments = ZenityArguments(dir, filters, title, multiple);
        }
        else if ((program = FindProgram("kdialog")) is not null)
        {
            arguments = KdialogArguments(dir, filters, title, multiple);
        }
        else
        {
            Log.Warning("KyEngine -> KyDialog -> OpenFile -> no file chooser (zenity or kdialog) on PATH");
            return [];
        }

        ChooserResult? result = RunProgram(program, arguments, TimeOut);
        if (result is not { ExitCode: 0 } done)
        {
            return [];
        }

        // The chooser only offers existing files, so the chosen paths already carry their extensions; with
        // several, each stands on a line of its own.
        return [.. done.Output.Split('\n').Select(line => line.TrimEnd('\r')).Where(line => line.Length > 0)];
    }

    /// <summary>
    /// The path with the extension of the filter's pattern number <paramref name="filterIndex_"/> (counted
    /// from 1) appended, unless the path already ends with it, the pattern is "*.*", or there is no such pattern.
    /// </summary>
    public static string MakeExt(string path_, string filter_, int filterIndex_)
    {
        string[] items = filter_.Split('\0');
        int index = (2 * filterIndex_) - 1;
        if (filterIndex_ < 1 || index >= items.Length - 1)
        {
            return path_;
        }

        string pattern = items[index];
        if (pattern == "*.*" || pattern.Length == 0)
        {
            return path_;
        }

        string extension = pattern[1..];
        return path_.ToLowerInvariant().EndsWith(extension, StringComparison.Ordinal) ? path_ : path_ + extension;
    }

    private static List<(string, string)> Filters(string filter)
    {
        string[] items = filter.Split('\0');
        var pairs = new List<(string, string)>();
        for (int i = 0; i + 1 < items.Length; i += 2)
        {
            if (items[i + 1].Length > 0)
            {
                pairs.Add((items[i], items[i + 1]));
            }
        }

        return pairs;
    }

    private static List<string> ZenityArguments(string dir, List<(string Description, string Pattern)> filters, string title, bool multiple)
    {
        // Each option and its value travel as one argument, so no value can pass for an option.
        var arguments = new List<string> { "--file-selection", "--title=" + title };
        if (multiple)
        {
            arguments.AddRange(["--multiple", "--separator=\n"]);
        }

        if (dir.Length > 0)
        {
            arguments.Add("--filename=" + Path.TrimEndingDirectorySeparator(dir) + Path.DirectorySeparatorChar);
        }

        foreach ((string description, string pattern) in filters)
        {
            arguments.Add($"--file-filter={description.Replace('|', ' ')} | {pattern.Replace(';', ' ')}");
        }

        return arguments;
    }

    private static List<string> KdialogArguments(string dir, List<(string Description, string Pattern)> filters, string title, bool multiple)
    {
        string filter = string.Join('\n', filters.Select(f => $"{f.Pattern.Replace(';', ' ')}|{f.Description.Replace('|', ' ').Replace('\n', ' ')}"));
        List<string> several = multiple ? ["--multiple", "--separate-output"] : [];
        return ["--title", title, .. several, "--getopenfilename", dir.Length > 0 ? dir : Environment.CurrentDirectory, filter];
    }
}
