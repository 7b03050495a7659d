/*
 * Checks that a file URI answers HEAD, GET and POST with a status, a length and ranges. Each row
 * of FileReads makes one transfer over a 1000-byte file, and Done polls until it ends, with no
 * engine runner involved.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class WebTransferTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-transfer").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static WebTransfer Done(WebTransfer transfer)
    {
        Assert.True(SpinWait.SpinUntil(() => transfer.IsDone, TimeSpan.FromSeconds(20)), "the transfer did not end");
        return transfer;
    }

    /// <summary>
    /// The file's last index is 999. A range of 400-1000 is cut to 400-999 and gives 600 bytes,
    /// while 1000-1000 starts past the end and fails. In rows with an error, the status and byte
    /// count are not compared.
    /// </summary>
    public static TheoryData<string, string?, int, int, string?> FileReads => new()
    {
        // method, Range header, status, bytes read, error start
        { "HEAD", null, 200, 0, null },
        { "GET", null, 200, 1000, null },
        { "GET", "bytes=400-1000", 206, 600, null },
        { "GET", "bytes=1000-1000", 0, 0, "HTTP 416" },
        { "POST", null, 0, 0, "a file is only read" },
    };

    [Theory]
    [MemberData(nameof(FileReads))]
    public void A_file_uri_answers_like_a_server_with_its_length_and_ranges(string method, string? range, int status, int read, string? error)
    {
        byte[] content = [.. Enumerable.Range(0, 1000).Select(i => (byte)i)];
        var uri = new Uri(Path.Combine(_root, "data.bin"));
        File.WriteAllBytes(uri.LocalPath, content);
        KeyValuePair<string, string>[] headers = range is null ? [] : [KeyValuePair.Create("Range", range)];

        using WebTransfer transfer = Done(method switch
        {
            "HEAD" => WebTransfer.Head(uri, headers),
            "GET" => WebTransfer.Get(uri, headers),
            _ => WebTransfer.Post(uri, [1], headers),
        });

        if (error is null)
        {
            Assert.Null(transfer.Error);
            Assert.Equal(status, transfer.StatusCode);
            // Gives 600 for the range row and 1000 for the others, HEAD included, though it reads
            // no bytes.
            Assert.Equal((1000 - (read == 600 ? 400 : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture), transfer.ResponseHeaders!["Content-Length"]);
            // The expected bytes are the file's tail: from 400 for 600 read, and empty for 0.
            Assert.Equal(content[(1000 - read)..], transfer.ReadReceived(0));
        }
        else
        {
            Assert.StartsWith(error, transfer.Error, StringComparison.Ordinal);
        }
    }
}
