namespace Platform.Tests.Documents;

/// <summary>Held where a <see cref="Stats"/> is declared, so documents name it with "$type".</summary>
public sealed class SpecialStats : Stats
{
    public bool special;
}
