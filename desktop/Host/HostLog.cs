using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ky.Desktop.Host;

/// <summary>
/// The host log: one JSON line per call out of the module and per message into it,
/// <c>{"frame":N,"dir":"out"|"in","call":"name","arg":"json text"|null}</c>, flushed as written.
/// </summary>
internal sealed class HostLog : IDisposable
{
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly StreamWriter _writer;

    private HostLog(StreamWriter writer) => _writer = writer;

    /// <summary>Creates (or empties) the log file; throws <see cref="IOException"/> when it cannot.</summary>
    public static HostLog Create(string path)
    {
        try
        {
            return new HostLog(new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new IOException(ex.Message, ex);
        }
    }

    public static string Line(int frame, bool outgoing, string call, string? arg)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_options))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", frame);
            json.WriteString("dir", outgoing ? "out" : "in");
            json.WriteString("call", call);
            if (arg is null)
            {
                json.WriteNull("arg");
            }
            else
            {
                json.WriteString("arg", arg);
            }

            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Write(int frame, bool outgoing, string call, string? arg) => _writer.WriteLine(Line(frame, outgoing, call, arg));

    public void Dispose() => _writer.Dispose();
}
