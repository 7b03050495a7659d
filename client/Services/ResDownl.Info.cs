namespace Ky.Client.Services;

public sealed partial class ResDownl
{
    /// <summary>One file to fetch: source (formatted), target, temporary path, expected MD5 and the caller's key.</summary>
    public readonly record struct Info
    {
        public Info(string sourceFile, string targetFile, string? tempFile, string? codeMD5, object? userData = null)
        {
            this.sourceFile = ResConst.GetFormatPath(sourceFile, false, false) ?? string.Empty;
            this.targetFile = targetFile;
            this.tempFile = tempFile ?? targetFile + "_temp";
            this.codeMD5 = codeMD5;
            this.userData = userData;
        }

        public string sourceFile { get; }

        public string targetFile { get; }

        public string tempFile { get; }

        /// <summary>MD5 of the whole file as 32 hexadecimal digits (either case).</summary>
        public string? codeMD5 { get; }

        public object? userData { get; }
    }
}
