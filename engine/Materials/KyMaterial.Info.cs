using System.Text.Json.Nodes;
using Ky.Engine.Values;

namespace Ky.Engine.Materials;

public sealed partial class KyMaterial
{
    /// <summary>A material's record as JSON: the library entry and its parameters.</summary>
    public sealed class Info : JsonClass<Info>
    {
        public string? uuid;

        public List<Param> paramList = [];

        /// <summary>
        /// Restores the parameter values from a text of this record: element i of its "paramList" gives
        /// parameter i its "value", read by the type of that parameter's description. Uuids and order stay as
        /// they are; when the text has another number of parameters, or none, nothing changes. A null value
        /// restores "no value yet"; a value of the wrong kind throws (see <see cref="TypedParam.JsonToValue"/>)
        /// and nothing changes either.
        /// </summary>
        public override void FromString(string json_)
        {
            if (ToJson(json_) is not JsonObject root || root["paramList"] is not JsonArray list || list.Count != paramList.Count)
            {
                return;
            }

            object?[] values = new object?[list.Count];
            for (int i = 0; i < values.Length; i++)
            {
                JsonNode? element = list[i] is JsonObject item ? item["value"] : null;
                values[i] = element is null ? null
                    : paramList[i].paramInfo is { } info ? TypedParam.JsonToValue(info.type, element)
                    : paramList[i].value;
            }

            for (int i = 0; i < values.Length; i++)
            {
                paramList[i].value = values[i];
            }
        }
    }
}
