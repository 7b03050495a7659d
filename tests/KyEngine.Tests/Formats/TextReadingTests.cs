/*
 * Tests the token reader and the line reader on random text against slower, simpler readings of
 * the same text. For tokens, three TextTokens walk one line in step: one hands out words for
 * DecimalText to parse alone, while the others parse numbers in place and must agree in result,
 * value and position. For lines, random pieces are joined, passed through TrickleStream a few
 * bytes at a time, and compared with what Split makes of the whole string.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Ky.Engine.Formats;

namespace Ky.Engine.Tests.Formats;

[Collection(PureCollection.Name)]
public sealed class TextReadingTests
{
    // Words as files hold them: numbers of every form, numbers glued to other text, and no numbers.
    private static readonly Gen<string> s_word = Gen.OneOf(
        Gen.Float.Select(f => f.ToString("G7", CultureInfo.InvariantCulture)),
        Gen.Float.Select(f => f.ToString("e6", CultureInfo.InvariantCulture)),
        Gen.Long.Select(n => n.ToString(CultureInfo.InvariantCulture)),
        Gen.Int[0, 2_000_000].Select(n => n.ToString(CultureInfo.InvariantCulture)),
        Gen.Char["0123456789"].Array[19, 24].Select(c => new string(c)),
        Any("1.5#c", "#", "1/2/3", "-", "+7", "1e", "1e5000", "1e0001", ".5", "5.", "nan", "vertex", "3x", "00000000000000000000001.25"));

    /// <summary>
    /// At least one blank, so neighbouring words cannot run together; vertical tab and form feed
    /// count as blanks too.
    /// </summary>
    private static readonly Gen<string> s_blanks = Gen.Char[" \t\v\f"].Array[1, 3].Select(c => new string(c));

    /// <summary>
    /// Up to six words use blanks 0 to 5, one after each, and the seventh is kept for the start of
    /// the line. With no words the line is empty or only blanks.
    /// </summary>
    private static readonly Gen<string> s_line = Gen.Select(s_word.Array[0, 6], s_blanks.Array[7], Gen.Bool)
        .Select((words, blanks, lead) => (lead ? blanks[6] : "") + string.Concat(words.Select((w, i) => w + blanks[i])));

    [Fact]
    public void Numbers_read_in_the_line_as_their_words_read_alone()
    {
        s_line.Sample(text =>
        {
            byte[] line = Encoding.ASCII.GetBytes(text);
            var floats = new TextTokens(line);
            var longs = new TextTokens(line);
            var words = new TextTokens(line);
            // The word reader drives the loop, and the other two must move by exactly one word a
            // turn, even when that word is no number.
            while (words.Next(out ReadOnlySpan<byte> word))
            {
                bool isFloat = DecimalText.TryFloat(word, out float expectedFloat);
                bool isLong = DecimalText.TryLong(word, out long expectedLong);

                Assert.Equal(isFloat, floats.NextFloat(out float gotFloat));
                // Comparing bits tells -0 from 0 and lets NaN equal itself. It also runs after a
                // failed read, so both ways must leave the same value in the out parameter.
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedFloat), BitConverter.SingleToInt32Bits(gotFloat));
                Assert.Equal(isLong, longs.NextLong(out long gotLong));
                Assert.Equal(expectedLong, gotLong);
                // Both stand after the word, whatever it was.
                Assert.True(floats.Rest.SequenceEqual(words.Rest));
                Assert.True(longs.Rest.SequenceEqual(words.Rest));
            }

            // With the words used up, asking for a number must fail rather than throw or repeat
            // the last one.
            Assert.False(floats.NextFloat(out _));
            Assert.False(longs.NextLong(out _));
        }, iter: 20_000, threads: 1);
    }

    [Fact]
    public void Lines_split_at_every_kind_of_line_end_however_the_stream_hands_out_its_bytes()
    {
        // Pieces also join into new line ends: "\r" followed by "\n" becomes one end, while "\n\r"
        // is two with an empty line between.
        Gen<string> piece = Any("a", "bc", "1 2 3", " ", "#", "\n", "\r", "\r\n", "\n\r");
        Gen.Select(piece.Array[0, 40], Gen.Int[1, 9], Gen.Bool).Sample((pieces, chunk, bom) =>
        {
            string text = string.Concat(pieces);
            byte[] bytes = Encoding.ASCII.GetBytes(text);
            if (bom)
            {
                // The byte order mark goes into the bytes but not the text, so the reader has to
                // drop it, even when a chunk of 1 spreads it over three reads.
                bytes = [0xEF, 0xBB, 0xBF, .. bytes];
            }

            var read = new List<string>();
            using (var lines = new TextLineReader(new TrickleStream(bytes, chunk)))
            {
                while (lines.ReadLine(out ReadOnlySpan<byte> line))
                {
                    // A span cannot be kept in a list, so the line is copied to a string before
                    // the next read.
                    read.Add(Encoding.ASCII.GetString(line));
                    // Line numbers start at 1, and empty lines count.
                    Assert.Equal(read.Count, lines.LineNumber);
                }
            }

            Assert.Equal(Split(text), read);
        }, iter: 5_000, threads: 1);
    }

    /// <summary>
    /// The upper bound of Gen.Int is inclusive, hence the length minus one.
    /// </summary>
    private static Gen<string> Any(params string[] items) => Gen.Int[0, items.Length - 1].Select(i => items[i]);

    /// <summary>The lines of a text ended by "\r\n", "\n" or "\r"; a last line without an end when it is not empty.</summary>
    private static List<string> Split(string text)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is '\n' or '\r')
            {
                lines.Add(line.ToString());
                line.Clear();
                // Steps over the "\n" of a pair so that it ends one line: "a\r\nb" gives "a" and
                // "b", but "a\n\rb" gives "a", "" and "b".
                if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }
            }
            else
            {
                line.Append(text[i]);
            }
        }

        // Text that stops at a line end adds no empty last line: "a\n" is one line and "" is none.
        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        return lines;
    }

    /// <summary>A stream that is not a memory stream and gives at most a few bytes a read, so lines arrive in pieces.</summary>
    private sealed class TrickleStream(byte[] bytes, int chunk) : Stream
    {
        private int _at;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        /// <summary>
        /// Together with CanSeek being false, this fails a reader that relies on knowing the size
        /// beforehand.
        /// </summary>
        public override long Length => throw new NotSupportedException();

        public override long Position { get => _at; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The smallest of the space asked for, the chunk and what is left; once the bytes run
            // out it is 0, which tells the caller that the stream has ended.
            int n = Math.Min(Math.Min(count, chunk), bytes.Length - _at);
            Array.Copy(bytes, _at, buffer, offset, n);
            _at += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
