using Platform.Scenes;

namespace Platform.Physics;

/// <summary>Base of 3D colliders.</summary>
public abstract class Collider : Component
{
}
