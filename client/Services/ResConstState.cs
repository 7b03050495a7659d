namespace Ky.Client.Services;

/// <summary>The two switches of the resource loader, kept for one run.</summary>
internal sealed class ResConstState
{
    public float timeOut = 8f;

    public bool isLoadFromEditor = true;
}
