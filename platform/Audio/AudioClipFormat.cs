/*
 * Recognises WAV and OGG Vorbis data by its leading bytes and works out channels, sample rate and
 * length from the headers alone, leaving the samples encoded. Read picks the parser: ReadWav walks
 * the chunks up to the sample data, while ReadOgg takes the shape from the first page and the
 * length from the last. Both pass CheckShape before a clip is built around the caller's own array.
 * WriteWav goes the other way, and AudioClip.Create feeds its result straight back through Read,
 * so writer and reader must agree on layout and limits.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Audio;

/// <summary>
/// Reads the headers of WAV (PCM or float) and OGG Vorbis files, checking every size against the bytes
/// there are, and writes 16-bit PCM WAV files.
/// </summary>
public static class AudioClipFormat
{
    /// <summary>
    /// Writing and reading share both limits, so a shape WriteWav accepts also passes CheckShape.
    /// </summary>
    public const int MaxChannels = 8;
    public const int MaxFrequency = 384_000;

    /// <summary>The clip the file holds; throws <see cref="InvalidDataException"/> saying why when it is not a sound we play.</summary>
    public static AudioClip Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> s = bytes;
        // The length test comes first because slicing a shorter span would throw a range error
        // instead of the InvalidDataException below.
        if (s.Length >= 12 && s[..4].SequenceEqual("RIFF"u8) && s.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return ReadWav(bytes);
        }

        if (s.Length >= 4 && s[..4].SequenceEqual("OggS"u8))
        {
            return ReadOgg(bytes);
        }

        throw new InvalidDataException("the sound is neither a WAV (RIFF WAVE) nor an OGG file");
    }

    /// <summary>A 16-bit PCM WAV file of <paramref name="samples"/> (-1 to 1, channels interleaved).</summary>
    public static byte[] WriteWav(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, MaxChannels);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frequency, MaxFrequency);
        // Five samples in two channels, for example, would leave the last frame half filled.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        }

        // Two bytes a sample; a product beyond int throws here rather than wrapping to a wrong
        // size.
        int data = checked(samples.Length * 2);
        byte[] file = new byte[44 + data];
        Span<byte> w = file;
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], frequency);
        // Bytes per second: 44100 Hz stereo gives 176400. The limits above cap it at 6,144,000,
        // well within int.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], data);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamp lets NaN through, so non-finite samples are turned to silence first. Scaling
            // by 32767 keeps both ends symmetric: -1 becomes -32767.
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + 2 * i)..], (short)MathF.Round(v * short.MaxValue));
        }

        return file;
    }

    private static AudioClip ReadWav(byte[] bytes)
    {
        ReadOnlySpan<byte> s = bytes;
        int at = 12;
        int channels = 0, frequency = 0, bits = 0, format = 0;
        bool haveFormat = false;
        // A chunk header takes 8 bytes; a shorter remainder ends the walk, as does the padding of
        // an odd last chunk carrying the position past the end.
        while (at + 8 <= s.Length)
        {
            ReadOnlySpan<byte> id = s.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]);
            at += 8;
            // Compared unsigned, so a size above int's range is refused too; past this check the
            // casts to int below keep its value.
            if (size > (uint)(s.Length - at))
            {
                throw new InvalidDataException($"the WAV chunk '{Encoding.ASCII.GetString(id)}' says {size} bytes, but {s.Length - at} are left");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new InvalidDataException($"the WAV format chunk has {size} bytes, fewer than 16");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s[(at + 2)..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(s[(at + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s[(at + 14)..]);
                // The sub-format sits at offset 24, hence at least 26 bytes. In a shorter chunk
                // the format stays 0xFFFE and CheckWavFormat rejects it.
                if (format == 0xFFFE && size >= 26)
                {
                    // The extensible form names the real format in its sub-format's first two bytes.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(s[(at + 24)..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("the WAV data comes before its format chunk");
                }

                // Must precede the division: it guarantees at least one channel and 8 bits, so the
                // divisor is never zero.
                CheckWavFormat(format, channels, frequency, bits);
                // 16-bit stereo has 4 bytes a frame, so 1002 bytes make 250 frames and the partial
                // one is not counted.
                long frames = size / (uint)(channels * (bits / 8));
                return new AudioClip(AudioFileFormat.Wav, bytes, channels, frequency, frames);
            }

            // Chunks are padded to an even length.
            at += (int)size + (int)(size & 1);
        }

        throw new InvalidDataException(haveFormat ? "the WAV file has no data chunk" : "the WAV file has no format chunk");
    }

    private static void CheckWavFormat(int format, int channels, int frequency, int bits)
    {
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool real = format == 3 && bits == 32;
        if (!pcm && !real)
        {
            throw new InvalidDataException($"the WAV format {format} with {bits} bits a sample is not one we play (PCM of 8, 16, 24 or 32 bits, or 32-bit float)");
        }

        CheckShape(channels, frequency, "WAV");
    }

    private static AudioClip ReadOgg(byte[] bytes)
    {
        ReadOnlySpan<byte> s = bytes;

        // The first page holds the Vorbis identification header alone.
        const int header = 27;
        if (s.Length < header)
        {
            throw new InvalidDataException("the OGG file ends inside its first page header");
        }

        // The segment table has one byte per segment, so with one segment the body starts at 28,
        // the channel count is at 39 and the rate at 40.
        int segments = s[26];
        int body = header + segments;
        if (body > s.Length)
        {
            throw new InvalidDataException("the OGG file ends inside its first segment table");
        }

        if (s.Length < body + 16 || s[body] != 1 || !s.Slice(body + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("the OGG file does not start with a Vorbis stream (only Vorbis is played)");
        }

        int channels = s[body + 11];
        int frequency = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 12)..]);
        CheckShape(channels, frequency, "OGG");

        // The granule position of the stream's last page is its length in sample frames.
        for (int at = s.Length - header; at >= 0; at--)
        {
            // The scan runs backwards from the last place a whole page header fits, so the first
            // match is the one nearest the end.
            if (s[at] == (byte)'O' && s.Slice(at, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(s[(at + 6)..]);
                // Ogg uses -1 for a page on which no packet ends; such a last page is refused, not
                // skipped for an earlier one.
                if (granule < 0)
                {
                    throw new InvalidDataException("the last OGG page has no sample position");
                }

                return new AudioClip(AudioFileFormat.Ogg, bytes, channels, frequency, granule);
            }
        }

        throw new InvalidDataException("the OGG file has no complete page");
    }

    private static void CheckShape(int channels, int frequency, string kind)
    {
        if (channels is < 1 or > MaxChannels)
        {
            throw new InvalidDataException($"the {kind} sound has {channels} channels; 1 to {MaxChannels} are played");
        }

        // AudioClip.Length divides by the rate, so zero must not pass. Rates too large for a
        // signed int were read as negative and fail here too.
        if (frequency is < 1 or > MaxFrequency)
        {
            throw new InvalidDataException($"the {kind} sound has a sample rate of {frequency}; 1 to {MaxFrequency} are played");
        }
    }
}
