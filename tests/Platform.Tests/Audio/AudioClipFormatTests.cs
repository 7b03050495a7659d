/*
 * Checks that sound files are read for their format, channel count, sample rate and length, and
 * that bad ones are refused with a reason. Good WAV bytes come from the writer itself, while OGG
 * pages are laid out by hand below. The damaged cases start from such valid bytes and spoil one
 * thing each, so the message can be tied to that fault.
 */
using System.Buffers.Binary;
using Platform.Audio;
using Platform.Runtime;

namespace Platform.Tests.Audio;

public sealed class AudioClipFormatTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void A_written_wav_reads_back_with_its_channels_rate_and_length()
    {
        // The floats are interleaved, so 44100 values in two channels are 22050 samples per
        // channel, or 0.5 s at 44100 Hz.
        byte[] wav = AudioClipFormat.WriteWav(new float[2 * 22050], 2, 44100);

        AudioClip clip = AudioClipFormat.Read(wav);

        Assert.Equal((AudioFileFormat.Wav, 2, 44100, 22050L, 0.5f), (clip.Format, clip.Channels, clip.Frequency, clip.Samples, clip.Length));
        // A 44-byte header, then 4 bytes for each sample position: two channels of 16 bits.
        Assert.Equal(44 + 4 * 22050, wav.Length);
    }

    [Fact]
    public void An_ogg_vorbis_file_gives_its_length_from_the_last_page_position()
    {
        // The length is the last page's position over the rate: 72000 / 48000 = 1.5 s.
        byte[] ogg = [.. Page(granule: 0, Identification(channels: 1, frequency: 48000)), .. Page(granule: 72000, new byte[10])];

        AudioClip clip = AudioClipFormat.Read(ogg);

        Assert.Equal((AudioFileFormat.Ogg, 1, 48000, 1.5f), (clip.Format, clip.Channels, clip.Frequency, clip.Length));
    }

    /// <summary>
    /// In the WAV header the format code is at byte 20, the channel count at 22 and the data size
    /// at 40. Cutting at 36 keeps the RIFF and format chunks but drops the data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "not a sound", "hello world!"u8.ToArray(), "neither a WAV" },
        { "chunk past the end", Patch(Wav(), 40, 1_000_000), "says 1000000 bytes" },
        { "no channels", Patch16(Wav(), 22, 0), "0 channels" },
        { "compressed", Patch16(Wav(), 20, 2), "format 2" },
        { "no data", Wav()[..36], "no data chunk" },
        { "opus", Page(0, [.. "OpusHead"u8, .. new byte[11]]), "Vorbis" },
        { "rate 0", Page(0, Identification(2, 0)), "sample rate of 0" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_unknown_sound_is_refused_saying_why(string what, byte[] bytes, string reason)
    {
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => AudioClipFormat.Read(bytes));

        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.NotEmpty(what);
    }

    private static byte[] Wav() => AudioClipFormat.WriteWav(new float[8], 1, 8000);

    /// <summary>
    /// Changes the given array in place and returns it, which is harmless here because Wav() makes
    /// a new one per call.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    private static byte[] Patch16(byte[] bytes, int at, short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    /// <summary>
    /// The first packet of a Vorbis stream: type 1, the word "vorbis", a version left at 0, then
    /// channels at byte 11 and rate at 12.
    /// </summary>
    private static byte[] Identification(int channels, int frequency)
    {
        byte[] packet = new byte[30];
        packet[0] = 1;
        "vorbis"u8.CopyTo(packet.AsSpan(1));
        packet[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(12), frequency);
        return packet;
    }

    // One OGG page holding one packet of under 255 bytes.
    private static byte[] Page(long granule, byte[] packet)
    {
        byte[] page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        // A single length byte describes a packet only below 255; a longer one would need more
        // entries in this table.
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}
