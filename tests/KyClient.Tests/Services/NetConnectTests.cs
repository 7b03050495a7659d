/*
 * Runs the NetConnect component and its NetConMsg messages against a real TCP server on the
 * loopback address, and checks framing, pairing, timing, failure and logging. Each test first
 * opens a connection where it needs one, then queues messages or lets the server write bytes, and
 * advances the engine frame by frame until both sides have got far enough. Results are read from
 * three places: the state of the message, the bytes the server collected, and the callbacks noted
 * with their frame number. Encoders, decoders, pairings and the id reader are registered
 * statically on NetConMsg, not on the component under test.
 */
using System.Net;
using System.Net.Sockets;
using Ky.Client.Services;
using Platform.Runtime;
using Platform.Diagnostics;
using Platform.Timing;

namespace Ky.Client.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case, so engine, server, component and event list
/// start fresh every time, while the class fixture is shared by them all.
/// </summary>
public sealed class NetConnectTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceEngine _engine = new();
    private readonly LoopbackTcpServer _server = new();
    private readonly NetConnect _net;
    /// <summary>
    /// Holds callback names in the order they fired, each followed by "@" and the frame number.
    /// </summary>
    private readonly List<string> _events = [];

    public NetConnectTests()
    {
        _net = _engine.Entry.AddComponent<NetConnect>();
        // The address must be set before any Connect; the short limits of 0.5 and 0.2 seconds let
        // a few steps of 0.1 cross them.
        _net.address = _server.Address;
        _net.timeOut = 0.5f;
        _net.waitOut = 0.2f;

        // The first body byte is the message id; the content is the rest.
        for (int id = 1; id <= 3; id++)
        {
            // The encoder puts the id in front of the data and the decoder cuts it off again, so
            // id 1 with data AB CD travels as the body 01 AB CD.
            NetConMsg.RegEncoder(id, p => p.buff = [(byte)(int)p.uuid!, .. (byte[])p.data!]);
            NetConMsg.RegDecoder(id, p => p.data = p.buff![1..]);
        }

        // An empty body has no first byte to read, so it gets a null id instead of an index error.
        NetConMsg.uuidReader = b => b.Length == 0 ? null : (int)b[0];
    }

    public void Dispose()
    {
        _engine.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Builds the body as the registered encoders would, for frames the server sends or is expected
    /// to receive.
    /// </summary>
    private static byte[] Body(int id, params byte[] data) => [(byte)id, .. data];

    private void Record(NetConMsg m, string what) => _events.Add(what + "@" + Time.FrameCount);

    private void Connected()
    {
        NetConMsg connect = _net.Connect();
        // Both ends are awaited because the server accepts on its own task; it counts a connection
        // only after clearing its received bytes and storing the socket, so from here on Send and
        // Received refer to this connection.
        _engine.PumpUntil(() => connect.isDone && _server.Connections == 1);
        Assert.False(connect.isError, connect.error);
        Assert.True(_net.isConnected);
    }

    [Fact]
    public void A_connection_outlives_the_time_out_of_its_connect()
    {
        Connected();
        // Ten steps of 0.1 make one second, twice the connect limit of 0.5.
        for (int i = 0; i < 10; i++)
        {
            _engine.Step(0.1f);
        }

        Assert.True(_net.isConnected);
        Assert.DoesNotContain(_engine.LogTexts, t => t.Contains("timeout!", StringComparison.Ordinal));
    }

    /// <summary>
    /// Collects whatever the component reports as finished from now on; call it before the server
    /// sends.
    /// </summary>
    private List<NetConMsg> Heard()
    {
        var heard = new List<NetConMsg>();
        _net.onHandFinish = heard.Add;
        return heard;
    }

    [Fact]
    public void Frames_carry_a_two_byte_length_high_first_up_to_the_largest_body_and_a_longer_one_is_refused()
    {
        Connected();
        var echoed = new List<NetConMsg>();
        _net.RegEvent(2, null, (m, _) => echoed.Add(m));

        // 299 data bytes and the id make a body of 300, which is 0x012C; with the two length bytes
        // the server sees 302.
        NetConMsg small = _net.SendData(1, new byte[299]);
        _engine.PumpUntil(() => small.isDone && _server.Received.Length == 302);
        Assert.Equal([0x01, 0x2C, 1], _server.Received[..3]);
        Assert.False(small.isError, small.error);

        // With its id this body is 65535 bytes, the most two length bytes can state (FF FF), and
        // takes 65537 on the wire.
        byte[] largest = new byte[65534];
        new Random(3).NextBytes(largest);
        NetConMsg big = _net.SendData(2, largest);
        _engine.PumpUntil(() => big.isDone && _server.Received.Length == 302 + 65537);
        Assert.Equal([0xFF, 0xFF, 2], _server.Received[302..305]);

        // Offset 304 skips the first frame's 302 bytes and the second's two length bytes, leaving
        // id and data to be framed anew.
        _server.Send(LoopbackTcpServer.Frame(_server.Received[304..]));
        // The handler for id 2 hears twice: first the sent message itself once it finishes, then
        // the record received from the server.
        _engine.PumpUntil(() => echoed.Count == 2);
        Assert.Same(big, echoed[0]);
        Assert.Equal(largest, (byte[])echoed[1].recvPack!.data!);

        // One data byte more makes a body of 65536, which no longer fits the length; the unchanged
        // byte count below shows that nothing of it was written.
        NetConMsg tooLong = _net.SendData(3, new byte[65535], false, 0f);
        _engine.PumpUntil(() => tooLong.isDone);
        Assert.Equal("send error, body too long!", tooLong.error);
        Assert.Equal(302 + 65537, _server.Received.Length);
    }

    [Fact]
    public void A_frame_split_across_reads_and_several_frames_in_one_read_give_the_same_records_in_order()
    {
        Connected();
        List<NetConMsg> heard = Heard();

        byte[] frame = LoopbackTcpServer.Frame(Body(1, 0xAB, 0xCD));
        // The cuts fall inside the length and between id and data. Waiting for the receive count
        // to rise after each piece keeps TCP from merging them into one read.
        foreach (byte[] piece in new[] { frame[..1], frame[1..3], frame[3..] })
        {
            int reads = _net.receiveCount;
            _server.Send(piece);
            _engine.PumpUntil(() => _net.receiveCount > reads);
        }

        _engine.Step(0f);
        NetConMsg split = Assert.Single(heard);
        Assert.Equal(1, split.recvPack!.uuid);
        Assert.Equal([0xAB, 0xCD], (byte[])split.recvPack.data!);

        // Two frames and an empty one in one write; the empty one is complete at once.
        heard.Clear();
        // The closing 0, 0 is a frame of length zero, complete without any body.
        _server.Send([.. LoopbackTcpServer.Frame(Body(1, 9)), .. LoopbackTcpServer.Frame(Body(3, 8, 7)), 0, 0]);
        _engine.PumpUntil(() => heard.Count == 3);
        Assert.Equal([(object?)1, 3, null], heard.Select(m => m.recvPack!.uuid));
        Assert.Empty(heard[2].recvPack!.buff!);
        Assert.Contains(_engine.LogTexts, t => t.Contains("receive size = 0!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_that_passes_the_pairing_ends_the_exchange_and_one_that_fails_it_is_a_message_of_its_own()
    {
        Connected();
        // A reply with id 2 answers a request with id 1 only if their first data bytes are equal.
        NetConMsg.CreateBlock(1, 2, (sent, got) => ((byte[])sent!)[0] == ((byte[])got!)[0]);
        var underTwo = new List<NetConMsg>();
        _net.RegEvent(2, null, (m, _) => underTwo.Add(m));
        NetConMsg ask = _net.SendData(1, new byte[] { 7 }, m => Record(m, "finish"), m => Record(m, "failed"));
        _engine.PumpUntil(() => _server.Received.Length == 4);

        // 8 does not match the 7 that was asked, so this arrives as a message without a send pack
        // and the request stays open.
        _server.Send(LoopbackTcpServer.Frame(Body(2, 8)));
        _engine.PumpUntil(() => underTwo.Count == 1);
        Assert.Null(underTwo[0].sendPack);
        Assert.False(ask.isDone);

        _server.Send(LoopbackTcpServer.Frame(Body(2, 7)));
        _engine.PumpUntil(() => ask.isDone);
        Assert.False(ask.isError);
        Assert.Equal([7], (byte[])ask.recvPack!.data!);
        // The answered request itself is handed to the handler of the reply's id, and only one of
        // its own two callbacks has fired.
        Assert.Equal(ask, underTwo[^1]);
        Assert.Single(_events);
    }

    [Fact]
    public void Paired_messages_queued_together_start_in_different_frames_while_an_unpaired_one_does_not_wait()
    {
        Connected();
        NetConMsg.CreateBlock(1, 2, null);
        NetConnect.onLockSet += m => Record(m, "lock:" + m.sendPack!.uuid);
        int frame = Time.FrameCount;
        _net.SendData(1, new byte[] { 1 });
        _net.SendData(1, new byte[] { 2 });
        _net.SendData(3, new byte[] { 0 });

        _engine.Step(0f);
        _engine.Step(0f);

        // The second paired message starts one frame after the first, although no reply has come.
        Assert.Equal([$"lock:1@{frame + 1}", $"lock:1@{frame + 2}"], _events);
        _engine.PumpUntil(() => _server.Received.Length == 12);
        // Three frames of four bytes each: the unpaired message, queued last, overtakes the second
        // paired one.
        Assert.Equal([0, 2, 1, 1, 0, 2, 3, 0, 0, 2, 1, 2], _server.Received);
    }

    [Fact]
    public void An_unanswered_exchange_times_out_on_real_time_with_its_wait_hook_ended_first_and_resends_at_the_front()
    {
        Connected();
        NetConMsg.CreateBlock(1, 2, null);
        // With scaled time stopped, the limits can only expire if they are measured on real time.
        Time.TimeScale = 0f;
        NetConMsg ask = _net.SendData(1, new byte[] { 5 }, true, 0f, null, m => Record(m, "finish"), m => Record(m, "failed"),
            m => Record(m, "lockSet"), m => Record(m, "lockEnd"), m => Record(m, "waitSet"), m => Record(m, "waitEnd"));
        _engine.Step(0f);
        int start = Time.FrameCount;
        for (int i = 0; i < 10 && !ask.isDone; i++)
        {
            _engine.Step(0.1f);
        }

        Assert.Equal("timeout!", ask.error);
        // The wait hook comes on after two steps of 0.1, as the wait limit of 0.2 asks; the
        // failure follows at the sixth step, past the 0.5 limit, once both hooks have ended.
        Assert.Equal([$"lockSet@{start}", $"waitSet@{start + 2}", $"waitEnd@{start + 6}", $"lockEnd@{start + 6}", $"failed@{start + 6}"], _events);

        // Queued before the resend and with no step in between, so the byte order below shows that
        // the resent message went ahead of it. Bytes 0 to 3 belong to the first attempt.
        NetConMsg other = _net.SendData(3, new byte[] { 6 }, false, 0f);
        _net.Resend();
        Assert.False(ask.isDone);
        _engine.PumpUntil(() => _server.Received.Length == 12 && other.isDone);
        Assert.Equal(LoopbackTcpServer.Frame(Body(1, 5)), _server.Received[4..8]);
        Assert.Equal(LoopbackTcpServer.Frame(Body(3, 6)), _server.Received[8..]);
        Assert.True(other.isDone);
    }

    [Fact]
    public void The_server_closing_fails_with_recv_bytes_error_the_connection_is_down_and_closing_in_the_callback_is_safe()
    {
        Connected();
        bool connectedInCallback = true;
        _net.onHandFailed = m =>
        {
            connectedInCallback = _net.isConnected;
            Record(m, "failed:" + m.error);
            _net.Close();
        };

        _server.CloseClient();
        _engine.PumpUntil(() => _events.Count == 1);
        // Further frames give a second failure report or a late exception from closing inside the
        // callback the chance to show up.
        _engine.Runner.StepFrames(3);

        Assert.StartsWith("failed:recv bytes error!", _events.Single(), StringComparison.Ordinal);
        Assert.False(connectedInCallback);
        Assert.False(_net.isConnected);
        Assert.DoesNotContain(_engine.Logged, m => m.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_message_queued_while_disconnected_waits_unstarted_and_goes_out_once_connected()
    {
        // Without a connection the message is neither sent nor failed, however many frames pass.
        NetConMsg early = _net.SendData(1, new byte[] { 4 });
        _engine.Runner.StepFrames(30);
        Assert.False(early.isDone);

        Connected();
        _engine.PumpUntil(() => early.isDone && _server.Received.Length == 4);
        Assert.False(early.isError);
    }

    /// <summary>
    /// One address lacks a port, one has a port that is no number, and "refused" is swapped in the
    /// test for a port nobody listens on.
    /// </summary>
    public static TheoryData<string> BadAddresses => new() { "127.0.0.1", "127.0.0.1:port", "refused" };

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void A_connect_that_cannot_succeed_fails_in_a_later_frame_through_both_callbacks_once(string address)
    {
        if (address == "refused")
        {
            // The listener only borrows a free port from the system; it is disposed at the end of
            // this block, so a connect to that port is turned down.
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            address = "127.0.0.1:" + ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        _net.address = address;
        _net.onConnectFailed = m => Record(m, "component");
        NetConMsg connect = _net.Connect();
        // Set after Connect has returned, which works only because the failure is reported in a
        // later frame.
        connect.onFailed = m => Record(m, "own");
        Assert.Empty(_events);

        _engine.PumpUntil(() => connect.isDone);
        _engine.Runner.StepFrames(2);

        Assert.True(connect.isError);
        Assert.False(string.IsNullOrEmpty(connect.error));
        // The frame number is cut off, since it depends on how long the connect takes to fail.
        Assert.Equal(["component", "own"], _events.Select(e => e[..e.IndexOf('@')]));
        Assert.False(_net.isConnected);
    }

    [Fact]
    public void Clear_fails_every_queued_message_with_user_cancel_ends_hooks_that_are_on_and_calls_no_callback()
    {
        Connected();
        NetConMsg.CreateBlock(1, 2, null);
        NetConMsg waiting = _net.SendData(1, new byte[] { 1 }, true, 0f, null, m => Record(m, "finish"), m => Record(m, "failed"),
            null, m => Record(m, "lockEnd"), null, null);
        // This step starts the first message and so turns its lock hook on; the next one is queued
        // but not started when Clear runs.
        _engine.Step(0f);
        NetConMsg queued = _net.SendData(3, new byte[] { 2 }, m => Record(m, "finish"), m => Record(m, "failed"));

        _net.Clear();
        _engine.Runner.StepFrames(40);

        Assert.All(new[] { waiting, queued }, m => Assert.Equal((true, "user cancel!"), (m.isError, m.error)));
        // Only the hook that was on is ended; neither message's finish or failed callback appears.
        Assert.Equal(["lockEnd"], _events.Select(e => e[..e.IndexOf('@')]));
        Assert.True(_net.isSendEmpty);
    }

    [Fact]
    public void A_callback_that_throws_does_not_stop_the_frames_after_it()
    {
        Connected();
        var seen = new List<object?>();
        _net.onHandFinish = m =>
        {
            seen.Add(m.recvPack!.uuid);
            if (seen.Count == 1)
            {
                throw new InvalidOperationException("owner fault");
            }
        };

        // Both frames go out in one write, so the second may already be waiting when the callback
        // for the first throws.
        _server.Send([.. LoopbackTcpServer.Frame(Body(1, 1)), .. LoopbackTcpServer.Frame(Body(3, 3))]);
        _engine.PumpUntil(() => seen.Count == 2);
        _engine.Runner.StepFrames(2);

        Assert.Equal([(object?)1, 3], seen);
        Assert.Single(_engine.Logged, m => m.Kind == LogKind.Exception);
    }

    [Fact]
    public void The_first_encoder_of_an_id_stays_and_a_second_pairing_of_the_same_ids_replaces_the_predicate()
    {
        // Id 1 already has an encoder from the constructor; had this one replaced it, the buffer
        // would be 99 instead of 1, 5.
        NetConMsg.RegEncoder(1, p => p.buff = [99]);
        var pack = new NetConMsg.Pack(1, new byte[] { 5 }, null);
        NetConMsg.Encode(pack);
        Assert.Equal([1, 5], pack.buff);

        NetConMsg.CreateBlock(7, 8, (_, _) => false);
        // The same pair again swaps the predicate for null and keeps its place in the list, while
        // the new reply id 9 is added behind it.
        NetConMsg.CreateBlock(7, 8, null);
        NetConMsg.CreateBlock(7, 9, null);
        var msg = new NetConMsg(_net, 7, null, false, 0f, null, null, null, null, null, null, null);
        Assert.Equal([(object)8, 9], msg.blockList!.Select(p => p.k));
        Assert.Null(msg.blockList![0].v);
        Assert.True(msg.hasBlock);
    }

    [Fact]
    public void Log_lines_name_ids_and_sizes_but_not_contents()
    {
        Connected();
        NetConMsg.RegEncoder(9, p => p.buff = System.Text.Encoding.UTF8.GetBytes((string)p.data!));
        NetConMsg msg = _net.SendData(9, "secret-content");
        _engine.PumpUntil(() => msg.isDone);

        // "secret-content" is 14 ASCII characters, hence 14 bytes; the log may state the size but
        // no part of the text.
        Assert.Contains(_engine.LogTexts, t => t.Contains("uuid = 9 data = 14 bytes", StringComparison.Ordinal));
        Assert.All(_engine.LogTexts, t => Assert.DoesNotContain("secret", t, StringComparison.Ordinal));
    }
}
