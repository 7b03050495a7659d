using System.Globalization;
using System.Text;
using Platform.Timing;

namespace Ky.Engine.Support;

/// <summary>
/// A plain text log file. Every line is written with its own open, write and close, shared with other
/// writers, so a line is on disk when <see cref="Write"/> returns and several writers may append to one file.
/// Failures to open or write throw.
/// </summary>
public sealed class KyLog
{
    /// <summary>The local time form that begins lines: "yyyy-MM-dd-HH_mm_ss fff".</summary>
    public const string TimeFormat = "yyyy-MM-dd-HH_mm_ss fff";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _file;
    private readonly bool _writeTime;

    /// <summary>
    /// Opens the log at <paramref name="path_"/> (under <see cref="KyIO.storagePath"/> when it is not full),
    /// emptying it with <paramref name="writeOver_"/>, and with <paramref name="writeTime_"/> writes a start line.
    /// </summary>
    public KyLog(string path_, bool writeTime_, bool writeOver_)
    {
        ArgumentNullException.ThrowIfNull(path_);
        _file = KyIO.IsFullPath(path_) ? path_ : Path.Combine(KyIO.storagePath, path_);
        _writeTime = writeTime_;
        string dir = KyIO.GetDirName(_file);
        if (dir.Length > 0 && !KyIO.IsDirExist(dir))
        {
            KyIO.CreateDir(dir);
        }

        using var stream = new FileStream(_file, writeOver_ ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        if (_writeTime)
        {
            stream.Write(s_utf8.GetBytes(Now() + " >>>>>>>>>>" + Environment.NewLine));
        }
    }

    /// <summary>The log file's full path.</summary>
    public string file => _file;

    /// <summary>Appends one line (with the time first, when the log writes times); null writes nothing.</summary>
    public void Write(string? text_)
    {
        if (text_ is null)
        {
            return;
        }

        string line = (_writeTime ? Now() + " -> " + text_ : text_) + Environment.NewLine;
        using var stream = new FileStream(_file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

        // One write per line, so lines of several writers never interleave inside a line.
        stream.Write(s_utf8.GetBytes(line));
    }

    private static string Now() => Time.Clock.WallTime.DateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
