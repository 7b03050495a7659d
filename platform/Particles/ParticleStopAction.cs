namespace Platform.Particles;

/// <summary>What happens when a system has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>The system's object is deactivated.</summary>
    Disable,

    /// <summary>The system's object is destroyed at the end of the frame.</summary>
    Destroy,

    /// <summary>The system raises <see cref="ParticleSystem.Stopped"/>.</summary>
    Callback,
}
