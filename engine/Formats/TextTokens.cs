using System.Runtime.CompilerServices;

namespace Ky.Engine.Formats;

/// <summary>
/// The words of one text line, split at spaces and tabs (any run of them), and the numbers in them,
/// read independently of the machine's regional settings: decimals with a point, an optional sign and
/// an optional exponent; integers plain decimal with an optional sign.
/// </summary>
/// <remarks>
/// Words are short, so the line is walked byte by byte. A number is read where its word starts, in the
/// same pass that finds the word's end; a word the short form does not cover goes whole to
/// <see cref="DecimalText"/>, so every number reads as <see cref="TryFloat"/> and
/// <see cref="DecimalText.TryLong"/> read the word alone.
/// </remarks>
internal ref struct TextTokens
{
    private readonly ReadOnlySpan<byte> _line;
    private int _at;

    public TextTokens(ReadOnlySpan<byte> line) => _line = line;

    /// <summary>The text not yet taken as words.</summary>
    public readonly ReadOnlySpan<byte> Rest => _line[_at..];

    /// <summary>The next word; false when only white space is left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Next(out ReadOnlySpan<byte> word)
    {
        if (!SkipBlanks())
        {
            word = default;
            return false;
        }

        int start = _at;
        ReadOnlySpan<byte> line = _line;
        int end = start + 1;
        while (end < line.Length && !IsBlank(line[end]))
        {
            end++;
        }

        word = line.Slice(start, end - start);
        _at = end;
        return true;
    }

    /// <summary>The next word as a number; false when there is none or it is no number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool NextFloat(out float value)
    {
        if (!SkipBlanks())
        {
            value = 0f;
            return false;
        }

        ReadOnlySpan<byte> line = _line;
        int end = DecimalText.FloatAt(line, _at, out value);
        if (end > 0 && (end == line.Length || IsBlank(line[end])))
        {
            _at = end;
            return true;
        }

        return Next(out ReadOnlySpan<byte> word) && TryFloat(word, out value);
    }

    /// <summary>The next word as an integer of up to 64 bits; false when there is none or it is no integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool NextLong(out long value)
    {
        if (!SkipBlanks())
        {
            value = 0;
            return false;
        }

        // Up to 18 digits, with no sign, cannot overflow; anything else goes whole to the integer reader.
        ReadOnlySpan<byte> line = _line;
        int i = _at;
        long number = 0;
        int end = Math.Min(line.Length, i + 18);
        while (i < end && (uint)(line[i] - '0') <= 9)
        {
            number = number * 10 + (line[i] - '0');
            i++;
        }

        if (i > _at && (i == line.Length || IsBlank(line[i])))
        {
            _at = i;
            value = number;
            return true;
        }

        value = 0;
        return Next(out ReadOnlySpan<byte> word) && DecimalText.TryLong(word, out value);
    }

    /// <summary>Three numbers in a row, as a vector; false when any is missing or no number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool NextVector3(out System.Numerics.Vector3 vector)
    {
        vector = default;
        if (!NextFloat(out float x) || !NextFloat(out float y) || !NextFloat(out float z))
        {
            return false;
        }

        vector = new System.Numerics.Vector3(x, y, z);
        return true;
    }

    /// <summary>A decimal number; no thousands separators, no white space.</summary>
    public static bool TryFloat(ReadOnlySpan<byte> word, out float value) => DecimalText.TryFloat(word, out value);

    /// <summary>A signed decimal integer within 32 bits.</summary>
    public static bool TryInt(ReadOnlySpan<byte> word, out int value) => DecimalText.TryInt(word, out value);

    /// <summary>Space, tab, vertical tab or form feed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBlank(byte b) => b == (byte)' ' || (b - (uint)'\t' <= '\f' - '\t' && b != (byte)'\n');

    /// <summary>Moves past blanks; false when none but blanks are left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SkipBlanks()
    {
        ReadOnlySpan<byte> line = _line;
        int i = _at;
        while (i < line.Length && IsBlank(line[i]))
        {
            i++;
        }

        _at = i;
        return i < line.Length;
    }
}
