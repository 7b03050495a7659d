using Ky.Engine.Values;

namespace Ky.Engine.Materials;

public sealed partial class KyMaterialParam
{
    /// <summary>A typed value with the inspector's flags of which slots it shows; no run-time code reads the flags.</summary>
    public sealed class Value : TypedParam
    {
        public bool isSetInt;

        public bool isSetFloat;

        public bool isSetColor;

        public bool isSetVector;
    }
}
