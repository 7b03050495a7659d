namespace Platform.Raylib;

/// <summary>
/// Tells whether a sound device may be there before Raylib is asked: opening audio where there is none
/// fills the console with the sound library's complaints. A sound server's socket or an ALSA playback
/// device counts.
/// </summary>
internal static class AudioDeviceProbe
{
    public static bool MayHaveDevice()
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
