using System.Text;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>A text or byte asset: its bytes, and the same bytes read as UTF-8 text (without a leading BOM).</summary>
public sealed class TextAsset : EngineObject
{
    private string? _text;

    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Bytes = bytes;
    }

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The asset's bytes; the array is shared with every reader and is not to be changed.</summary>
    public byte[] Bytes { get; }

    public string Text => _text ??= Decode(Bytes);

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
