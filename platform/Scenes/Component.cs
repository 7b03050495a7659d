/*
 * Ties a component to its scene object and forwards its name, layer and lookups there. Attach sets
 * the owner; until then SceneObject and the members that go through it throw, while Name and
 * OwnerOrNull tolerate its absence. Copying and destruction, reached through EngineObject, also
 * work by way of the owner.
 */
namespace Platform.Scenes;

/// <summary>Something attached to a scene object. Components with hooks derive from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        // Renames the whole scene object, so its other components report the new name as well;
        // while unattached, the value is dropped.
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
        }
    }

    public int Layer => SceneObject.Layer;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal SceneObject? OwnerOrNull => _sceneObject;

    protected override EngineObject CreateCopy(Transform? parent, bool worldPositionStays)
    {
        // Clones the whole object, then uses the original-to-copy map to return this component's
        // counterpart.
        SceneObject copy = ObjectCloner.Clone(SceneObject, parent, worldPositionStays, out Dictionary<EngineObject, EngineObject> map);
        return map[this];
    }

    protected override void OnDestroyObject()
    {
        // Throwing here keeps DestroyNow from marking the transform destroyed.
        if (this is Transform)
        {
            throw new InvalidOperationException("a transform goes only with its scene object: destroy the object instead");
        }

        _sceneObject?.DetachComponent(this);
    }
}
