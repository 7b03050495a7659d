using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Tells whether a window can be opened. Raylib takes the whole process down when no display answers,
/// so the X server is asked first, through the same library the window would use.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why none can be used.</summary>
    public static string? WhyNoDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display: DISPLAY is not set (run under a desktop session, or with xvfb-run)";
        }

        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return $"no display: the X server at DISPLAY={display} does not answer";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "no display: libX11 is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
