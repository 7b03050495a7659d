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

    public static string Usage =>
        "usage: ky-desktop [--headless] [--frames N] [--screenshot FILE]\n" +
        "  --headless         run with a hidden window (a display or Xvfb is still needed)\n" +
        "  --frames N         exit 0 after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG file";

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
                    options.Screenshot = ++i < args.Count && args[i].Length > 0
                        ? args[i]
                        : throw new ArgumentException("--screenshot needs a file name");
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }

        return options;
    }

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
