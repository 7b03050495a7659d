namespace Ky.App.Shell;

public static partial class Constant
{
    /// <summary>The "state" of a confirmed host dialog.</summary>
    public const string CODE_OK = "Ok";

    /// <summary>The "state" of a cancelled or closed host dialog.</summary>
    public const string CODE_ER = "Er";
}
