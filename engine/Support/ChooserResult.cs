namespace Ky.Engine.Support;

/// <summary>How a file-chooser program ended: its exit code and standard output.</summary>
internal readonly record struct ChooserResult(int ExitCode, string Output);
