using Platform.Scenes;

namespace Platform.Tests.Documents.Ambiguous.B;

/// <summary>Shares its short name with another component type, so documents must use the full name.</summary>
public sealed class Twin : Behaviour
{
}
