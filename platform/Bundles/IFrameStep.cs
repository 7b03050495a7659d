namespace Platform.Bundles;

/// <summary>Work done a piece per frame.</summary>
internal interface IFrameStep
{
    /// <summary>One piece; true when the work has ended (done or failed).</summary>
    bool Step();

    /// <summary>The engine restarted: end with an error and let go of what is held (open files).</summary>
    void Abandon();
}
