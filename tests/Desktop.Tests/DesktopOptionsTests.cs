/*
 * Checks how DesktopOptions.Parse reads --models: where its list of files ends, and which
 * combinations it refuses with which message.
 */
namespace Ky.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Models_take_every_argument_up_to_the_next_option()
    {
        var options = DesktopOptions.Parse(["--models", "a b.stl", "ü.obj", "-x.off", "--headless"]);

        // "-x.off" counts as a file although it starts with a dash; the list ends at the double
        // dash of "--headless".
        Assert.Equal(["a b.stl", "ü.obj", "-x.off"], options.Models);
        Assert.True(options.Headless);
        // Without the option the list is empty, not null.
        Assert.Empty(DesktopOptions.Parse(["--headless"]).Models);
    }

    /// <summary>
    /// No argument, an option straight after and an empty name all give the same reason. The last
    /// case is refused although --models does have a file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--models" }, "--models needs one file name or more")]
    [InlineData(new[] { "--models", "--headless" }, "--models needs one file name or more")]
    [InlineData(new[] { "--models", "" }, "--models needs one file name or more")]
    [InlineData(new[] { "--open", "Doll", "--models", "a.stl" }, "--models opens the print preview itself; it goes without --open")]
    public void Models_without_a_file_or_beside_open_are_refused(string[] args, string reason) =>
        Assert.Equal(reason, Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args)).Message);
}
