namespace Platform.UI;

/// <summary>Where a text's lines sit in its rectangle: row (upper, middle, lower) and column (left, centre, right).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What a line longer than the rectangle does.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>What lines below the rectangle do.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}
