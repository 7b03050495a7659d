using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ky.Engine.Values;

/// <summary>
/// Tells integral from real JSON numbers. A real number is one written with a point or an exponent,
/// so 1 is integral and 1.0 is real; the written text decides, not the value.
/// </summary>
internal static class JsonNumbers
{
    public static bool HasRealForm(string text) => text.AsSpan().IndexOfAny('.', 'e', 'E') >= 0;

    /// <summary>The text of a number node and whether it is real; false when the node is no number.</summary>
    public static bool TryRead(JsonNode node, out string text, out bool real)
    {
        text = string.Empty;
        real = false;
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }

        if (value.TryGetValue(out JsonElement element))
        {
            text = element.GetRawText();
            real = HasRealForm(text);
            return true;
        }

        // A node built in code from a CLR number: its type decides.
        text = value.ToJsonString();
        real = value.TryGetValue(out object? boxed) && boxed is float or double or decimal;
        return true;
    }
}
