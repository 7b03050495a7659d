using Platform.Rendering;

namespace Ky.Desktop;

/// <summary>Saves a frame as a PNG file, written under a temporary name and renamed, so a reader never sees half a file.</summary>
internal static class ScreenshotFile
{
    public static void Save(Texture2D picture, string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            throw new IOException($"the folder of '{path}' does not exist");
        }

        string temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            File.WriteAllBytes(temporary, picture.EncodeToPng());
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
