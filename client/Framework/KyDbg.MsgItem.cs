namespace Ky.Client.Framework;

public sealed partial class KyDbg
{
    /// <summary>One queued message.</summary>
    public sealed class MsgItem
    {
        public Type type;
        public string text;
        public string stack;
        public object? param;

        public MsgItem(Type type_, string text_, string stack_)
        {
            type = type_;
            text = text_;
            stack = stack_;
        }

        /// <summary>The level of a message; the names are the level words of log lines.</summary>
        public enum Type
        {
            Log = 0,
            Debug = 1,
            Error = 2,
            Warning = 3,
        }
    }
}
