namespace Platform.Bundles;

/// <summary>A bundle that cannot be opened or read, or an asset that is not in it; the message says which and why.</summary>
public sealed class BundleException : Exception
{
    public BundleException()
    {
    }

    public BundleException(string message)
        : base(message)
    {
    }

    public BundleException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
