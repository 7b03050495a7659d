using System.Globalization;

namespace Ky.Desktop;

/// <summary>The desktop executable's command line.</summary>
internal sealed class DesktopOptions
{
    public bool Headless { get; private set; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to save the last frame as PNG; null saves nothing.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>The package folder; null takes the default (build/package).</summary>
    public string? Package { get; private set; }

    /// <summary>The scene to open; null opens the check scene.</summary>
    public string? Open { get; private set; }

    /// <summary>The language the module's texts and fonts load in, as a host would give it; null loads none.</summary>
    public string? Language { get; private set; }

    /// <summary>The host script to play; null plays none.</summary>
    public string? HostScript { get; private set; }

    /// <summary>Where the host logs every call out and message in; null logs nothing.</summary>
    public string? HostLog { get; private set; }

    /// <summary>Whether the clock advances by <see cref="FixedStepSeconds"/> each frame whatever the wall time.</summary>
    public bool FixedStep { get; private set; }

    public const double FixedStepSeconds = 1.0 / 60;

    /// <summary>The photo album's folder; null takes the package's sample photos.</summary>
    public string? Photos { get; private set; }

    public static string Usage =>
        "usage: ky-desktop [--headless] [--frames N] [--screenshot FILE] [--package DIR] [--open SCENE]\n" +
        "                  [--host-script FILE] [--host-log FILE] [--photos DIR] [--fixed-step] [--language NAME]\n" +
        "  --headless         run with a hidden window (a display or Xvfb is still needed)\n" +
        "  --frames N         exit 0 after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG file\n" +
        "  --package DIR      read the package from DIR instead of build/package\n" +
        "  --open SCENE       open the scene of that name instead of the check scene (and its row of library materials);\n" +
        "                     a mode's name sends the launcher's OpenScene for it\n" +
        "  --host-script FILE play the host script FILE (JSON lines; its input lines stand in for mouse and keyboard);\n" +
        "                     exit 3 when a line fails, 64 when the script is faulty\n" +
        "  --host-log FILE    write every call out and message in to FILE as JSON lines\n" +
        "  --photos DIR       the photo album's pictures (default: the package's samples)\n" +
        "  --fixed-step       advance the clock 1/60 s each frame whatever the wall time, for runs that repeat exactly\n" +
        "  --language NAME    load the language tables and fonts of NAME (en, zh-cn), falling back to en";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    options.Frames = PositiveInt(args, ++i, "--frames");
                    break;
                case "--screenshot":
                    options.Screenshot = Text(args, ++i, "--screenshot", "a file name");
                    break;
                case "--package":
                    options.Package = Text(args, ++i, "--package", "a folder");
                    break;
                case "--open":
                    options.Open = Text(args, ++i, "--open", "a scene name");
                    break;
                case "--language":
                    options.Language = Text(args, ++i, "--language", "a language name");
                    break;
                case "--host-script":
                    options.HostScript = Text(args, ++i, "--host-script", "a file name");
                    break;
                case "--host-log":
                    options.HostLog = Text(args, ++i, "--host-log", "a file name");
                    break;
                case "--fixed-step":
                    options.FixedStep = true;
                    break;
                case "--photos":
                    options.Photos = Text(args, ++i, "--photos", "a folder");
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }

        return options;
    }

    private static string Text(IReadOnlyList<string> args, int index, string flag, string what) =>
        index < args.Count && args[index].Length > 0 ? args[index] : throw new ArgumentException($"{flag} needs {what}");

    private static int PositiveInt(IReadOnlyList<string> args, int index, string flag)
    {
        if (index >= args.Count)
        {
            throw new ArgumentException($"{flag} needs a number");
        }

        if (!int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1)
        {
            throw new ArgumentException($"{flag} needs a whole number of at least 1, not '{args[index]}'");
        }

        return value;
    }
}
