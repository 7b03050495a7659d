namespace Platform.Runtime;

/// <summary>How much of a frame background loading may take; the desktop loads at one pace whatever is asked.</summary>
public enum LoadingPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}
