namespace Platform.Animation;

/// <summary>How a clip plays past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once and holds its last frame.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Runs back and forth.</summary>
    PingPong,
}
