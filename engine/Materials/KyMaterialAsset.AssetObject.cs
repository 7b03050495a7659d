/*
 * Turns the material library's configuration text into the entries that the rest of the library
 * looks up by uuid. FromString walks the JSON from the root through ReadEntry to ReadParam, and
 * the small helpers below check each node's kind on the way. A location text grows along that
 * path, so a FormatException can name the entry and parameter at fault. The entries come out
 * without icon, material or lighting; KyMaterialAsset.Bind fills those from the holder object
 * before the library goes into use.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ky.Engine.Values;

namespace Ky.Engine.Materials;

public sealed partial class KyMaterialAsset
{
    /// <summary>The parsed library configuration: its entries in configuration order.</summary>
    public sealed class AssetObject : JsonClass<AssetObject>
    {
        /// <summary>
        /// Duplicate uuids are not rejected while reading; KyMaterialAsset.Get returns the first
        /// match, so the order decides which one is found.
        /// </summary>
        public List<KyMaterialAssetInfo> infoList = [];

        /// <summary>
        /// Reads the library configuration: "infoList", each entry with "uuid", "desc", "iconPath" and
        /// "paramList", each parameter with "uuid", "text", "type", "value", "ctrl", "ctrlMin", "ctrlMax" and
        /// "ctrlList", values by the parameter's type. Every key is required; a missing key, a value of the
        /// wrong kind or a type or control outside its enumeration throws <see cref="FormatException"/>
        /// naming the place, and the object is left as it was.
        /// </summary>
        public override void FromString(string json_)
        {
            JsonObject root = ObjectAt(ToJson(json_), "the configuration");
            var entries = new List<KyMaterialAssetInfo>();
            JsonArray list = ArrayAt(Required(root, "infoList", "the configuration"), "\"infoList\"");
            for (int i = 0; i < list.Count; i++)
            {
                entries.Add(ReadEntry(ObjectAt(list[i], $"entry {i}"), $"entry {i}"));
            }

            // Assigned only after the whole text has been read, so an exception in any entry
            // leaves the previous list in place.
            infoList = entries;
        }

        private static KyMaterialAssetInfo ReadEntry(JsonObject node, string where)
        {
            var info = new KyMaterialAssetInfo
            {
                uuid = TextAt(node, "uuid", where),
                desc = TextAt(node, "desc", where),
                iconPath = TextAt(node, "iconPath", where),
            };
            JsonArray parameters = ArrayAt(Required(node, "paramList", where), $"\"paramList\" of {where}");
            for (int i = 0; i < parameters.Count; i++)
            {
                // Carries the uuid beside the index, as in "parameter 2 of entry 0 ('abc')", and
                // becomes the tail of the messages for that parameter's keys.
                string at = $"parameter {i} of {where} ('{info.uuid}')";
                // Order matters: KyMaterial builds its parameters in this order, and
                // KyMaterial.Info.FromString restores values by index.
                info.paramList.Add(ReadParam(ObjectAt(parameters[i], at), at));
            }

            return info;
        }

        private static KyMaterialParamInfo ReadParam(JsonObject node, string where)
        {
            var param = new KyMaterialParamInfo
            {
                uuid = TextAt(node, "uuid", where),
                text = TextAt(node, "text", where),
                type = EnumAt<TypedParam.Type>(node, "type", where),
            };
            // The type must already be read here, because it decides how the value, both control
            // limits and the choices are converted.
            param.value = ValueAt(param.type, Required(node, "value", where), $"\"value\" of {where}");
            param.ctrl = EnumAt<KyMaterialParamInfo.Ctrl>(node, "ctrl", where);
            param.ctrlMin = ValueAt(param.type, Required(node, "ctrlMin", where), $"\"ctrlMin\" of {where}");
            param.ctrlMax = ValueAt(param.type, Required(node, "ctrlMax", where), $"\"ctrlMax\" of {where}");
            JsonArray choices = ArrayAt(Required(node, "ctrlList", where), $"\"ctrlList\" of {where}");
            for (int i = 0; i < choices.Count; i++)
            {
                param.ctrlList.Add(ValueAt(param.type, choices[i], $"\"ctrlList\" element {i} of {where}"));
            }

            return param;
        }

        /// <summary>
        /// Tests only that the key is present. A key holding JSON null passes and returns null,
        /// which TextAt, EnumAt, ObjectAt and ArrayAt then refuse, while ValueAt hands it to
        /// JsonToValue.
        /// </summary>
        private static JsonNode? Required(JsonObject node, string key, string where) =>
            node.TryGetPropertyValue(key, out JsonNode? value) ? value : throw new FormatException($"{where} lacks \"{key}\"");

        private static JsonObject ObjectAt(JsonNode? node, string where) =>
            node as JsonObject ?? throw new FormatException($"{where} is no JSON object");

        private static JsonArray ArrayAt(JsonNode? node, string where) =>
            node as JsonArray ?? throw new FormatException($"{where} is no JSON array");

        private static string TextAt(JsonObject node, string key, string where) =>
            Required(node, key, where) is JsonValue value && value.TryGetValue(out string? text)
                ? text
                : throw new FormatException($"\"{key}\" of {where} is no text");

        /// <summary>
        /// Enumerations are stored as numbers, not names. Enum.IsDefined needs the enumeration's
        /// underlying type to match the int passed, so T must be int-based; another base type would
        /// raise ArgumentException.
        /// </summary>
        private static T EnumAt<T>(JsonObject node, string key, string where)
            where T : struct, Enum
        {
            JsonNode? value = Required(node, key, where);
            if (value is null || !JsonNumbers.TryRead(value, out string text, out bool real) || real
                || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
                || !Enum.IsDefined(typeof(T), number))
            {
                // Lists each permitted name with its number, so the configuration can be corrected
                // from the log alone.
                throw new FormatException($"\"{key}\" of {where} is no {typeof(T).Name} number ({string.Join(", ", Enum.GetValues<T>().Select(v => $"{v} {Convert.ToInt32(v, CultureInfo.InvariantCulture)}"))})");
            }

            return (T)Enum.ToObject(typeof(T), number);
        }

        /// <summary>
        /// Rewraps the conversion's exceptions as FormatException to add the location, keeping the
        /// first one as the inner exception.
        /// </summary>
        private static object? ValueAt(TypedParam.Type type, JsonNode? node, string where)
        {
            try
            {
                return TypedParam.JsonToValue(type, node);
            }
            catch (Exception ex) when (ex is InvalidCastException or KeyNotFoundException or NullReferenceException)
            {
                throw new FormatException($"{where} is no {type} value: {ex.Message}", ex);
            }
        }
    }
}
