using Ky.Engine.Values;

namespace Ky.Engine.Materials;

public sealed partial class KyMaterial
{
    /// <summary>One parameter value of a material.</summary>
    public sealed class Param
    {
        /// <summary>The parameter's name, as its description gives it.</summary>
        public string? uuid;

        /// <summary>The boxed value (int, bool, float, text, vector or colour); null while none is set.</summary>
        public object? value;

        /// <summary>The library's description of the parameter, shared with the library; not part of the JSON text.</summary>
        [NonJsonSerializeField]
        public KyMaterialParamInfo? paramInfo;

        public Param()
        {
        }

        /// <summary>A parameter of <paramref name="info"/>, holding its default value.</summary>
        public Param(KyMaterialParamInfo info)
        {
            ArgumentNullException.ThrowIfNull(info);
            uuid = info.uuid;
            value = info.value;
            paramInfo = info;
        }
    }
}
