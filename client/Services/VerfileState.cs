namespace Ky.Client.Services;

/// <summary>The version record in force for one run.</summary>
internal sealed class VerfileState
{
    public Verfile? current;
}
