namespace Platform.Diagnostics;

/// <summary>The kind of a platform log message.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
