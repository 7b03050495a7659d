namespace Ky.Engine.Materials;

public sealed partial class KyMaterialParamInfo
{
    /// <summary>How a user interface edits a parameter.</summary>
    public enum Ctrl
    {
        /// <summary>Any value of the type.</summary>
        Free = 0,

        /// <summary>A value between <see cref="ctrlMin"/> and <see cref="ctrlMax"/>.</summary>
        Range = 1,

        /// <summary>One of <see cref="ctrlList"/>.</summary>
        List = 2,
    }
}
