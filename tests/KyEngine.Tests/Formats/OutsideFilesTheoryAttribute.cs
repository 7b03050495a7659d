namespace Ky.Engine.Tests.Formats;

/// <summary>
/// A theory over the model files from outside, which lie beside the checkout (../shared/fixtures/outside
/// from the repository root); skipped, with the reason, only where that folder is absent.
/// </summary>
public sealed class OutsideFilesTheoryAttribute : TheoryAttribute
{
    public OutsideFilesTheoryAttribute()
    {
        if (Folder is null)
        {
            Skip = "the model files from outside are not beside the checkout (../shared/fixtures/outside)";
        }
    }

    /// <summary>The folder of the files and expected.json, or null when it is absent.</summary>
    public static string? Folder { get; } = Find();

    private static string? Find()
    {
        // The repository root is the first folder above the test binaries that holds the solution.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ky.slnx")))
            {
                string folder = Path.GetFullPath(Path.Combine(dir.FullName, "..", "shared", "fixtures", "outside"));
                return File.Exists(Path.Combine(folder, "expected.json")) ? folder : null;
            }
        }

        return null;
    }
}
