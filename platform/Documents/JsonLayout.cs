/*
 * Turns a JSON node tree into indented text by trying, at each node, to fit it on one line first.
 * Write asks Depth whether the node is shallow enough and Inline for its one-line form; if either
 * limit is passed, it opens the node over several lines and calls itself for each child. Keys and
 * plain values go through Scalar, so escaping is the same in both forms.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Platform.Documents;

/// <summary>
/// Lays documents out for reading: two-space indents, and short parts (vectors, references, small value
/// objects) on one line. The layout depends only on the nodes, so the same graph gives the same text.
/// </summary>
internal static class JsonLayout
{
    /// <summary>
    /// Counts the node's own text only, not the indent, the key before it or the comma after it.
    /// </summary>
    private const int MaxInlineLength = 72;
    /// <summary>
    /// [1, 2] has depth 1 and [[1], [2]] depth 2, so both may stay on one line; a further level is
    /// always broken up.
    /// </summary>
    private const int MaxInlineDepth = 2;

    private static readonly JsonSerializerOptions s_scalar = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static string Write(JsonNode root)
    {
        var text = new StringBuilder();
        Write(root, text, 0);
        // A fixed line feed, here and below, keeps the text the same on every platform.
        text.Append('\n');
        return text.ToString();
    }

    private static void Write(JsonNode? node, StringBuilder text, int indent)
    {
        if (Depth(node) <= MaxInlineDepth)
        {
            string inline = Inline(node);
            if (inline.Length <= MaxInlineLength)
            {
                text.Append(inline);
                return;
            }
        }

        // Children sit one step deeper than the closing bracket: at indent 1 they get four spaces
        // and the bracket two.
        string pad = new(' ', (indent + 1) * 2);
        switch (node)
        {
            case JsonObject o:
                text.Append("{\n");
                int i = 0;
                foreach ((string key, JsonNode? value) in o)
                {
                    text.Append(pad).Append(Scalar(JsonValue.Create(key))).Append(": ");
                    Write(value, text, indent + 1);
                    text.Append(++i < o.Count ? ",\n" : "\n");
                }

                text.Append(' ', indent * 2).Append('}');
                break;
            case JsonArray a:
                text.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    text.Append(pad);
                    Write(a[k], text, indent + 1);
                    text.Append(k + 1 < a.Count ? ",\n" : "\n");
                }

                text.Append(' ', indent * 2).Append(']');
                break;
            default:
                // Reached only by a long scalar, such as a text of 71 plain characters, which its
                // quotes bring to 73; it cannot be split, so it goes out whole.
                text.Append(Scalar(node));
                break;
        }
    }

    private static string Inline(JsonNode? node) => node switch
    {
        JsonObject { Count: 0 } => "{}",
        JsonObject o => "{ " + string.Join(", ", o.Select(p => Scalar(JsonValue.Create(p.Key)) + ": " + Inline(p.Value))) + " }",
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        _ => Scalar(node),
    };

    private static string Scalar(JsonNode? node) => node is null ? "null" : node.ToJsonString(s_scalar);

    /// <summary>
    /// Empty containers count as 1 and are tested first, because Max throws on an empty sequence of
    /// numbers.
    /// </summary>
    private static int Depth(JsonNode? node) => node switch
    {
        JsonObject o => 1 + (o.Count == 0 ? 0 : o.Max(p => Depth(p.Value))),
        JsonArray a => 1 + (a.Count == 0 ? 0 : a.Max(Depth)),
        _ => 0,
    };
}
