using Platform.Scenes;

namespace Platform.Physics;

/// <summary>Base of 2D colliders (declared for the contact hooks; no 2D physics runs).</summary>
public abstract class Collider2D : Component
{
}
