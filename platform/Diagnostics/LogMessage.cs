namespace Platform.Diagnostics;

/// <summary>One platform log message: its text, the stack text where it came from, and its kind.</summary>
public readonly record struct LogMessage(string Text, string StackTrace, LogKind Kind);
