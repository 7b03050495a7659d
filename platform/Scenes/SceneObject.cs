namespace Platform.Scenes;

/// <summary>
/// An object in a scene: a name, active flags, a layer, a transform (which holds the hierarchy) and
/// components in order.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Makes an active object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, SceneManager.DefaultSceneForNewObjects)
    {
    }

    /// <summary>Makes an active object at the root of <paramref name="scene"/>, or detached when it is null.</summary>
    public SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = Transform.CreatePlain();
        Transform.Attach(this);
        _components.Add(Transform);
        if (scene is not null)
        {
            scene.AddRoot(this);
            Lifecycle.Refresh(this);
        }
        else
        {
            ActiveInHierarchyFlag = true;
        }
    }

    /// <summary>The placement; a UI object's is a rect transform (added like a component, it replaces the plain one).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The scene this object belongs to; null while it is detached (being built or copied).</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    public int Layer
    {
        get => _layer;
        set
        {
            Layers.Check(value);
            _layer = value;
        }
    }

    /// <summary>Active in its hierarchy and in a loaded scene: its behaviours have their hooks.</summary>
    internal bool IsLive { get; set; }

    internal bool ActiveInHierarchyFlag { get; set; }

    internal IReadOnlyList<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        Lifecycle.Refresh(this);
    }

    /// <summary>Adds a component; on a live object its creation and enable hooks run inside the call.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {type.Name} to the destroyed object '{Name}'");
        }

        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            return SetTransformKind(type);
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        if (IsLive && component is Behaviour b)
        {
            Lifecycle.Activate(b);
        }

        return component;
    }

    /// <summary>
    /// Gives the object a transform of <paramref name="type"/> in place of its own (a no-op when it has one),
    /// keeping its parent, children, sibling place and local placement.
    /// </summary>
    internal Transform SetTransformKind(Type type)
    {
        if (Transform.GetType() == type)
        {
            return Transform;
        }

        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement.Attach(this);
        Transform.HandOverHierarchyTo(replacement);
        Transform.MarkDestroyed();
        _components[0] = replacement;
        Transform = replacement;
        return replacement;
    }

    /// <summary>Attaches without running hooks (the copier and document loaders wake the whole tree afterwards).</summary>
    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (Attribute.GetCustomAttribute(component.GetType(), typeof(RequiresTransformAttribute), inherit: true) is RequiresTransformAttribute needs
            && !needs.Kind.IsInstanceOfType(Transform))
        {
            SetTransformKind(needs.Kind);
        }
    }

    internal void DetachComponent(Component component)
    {
        if (component is Behaviour b)
        {
            Lifecycle.Destroy(b);
        }

        _components.Remove(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        Collect(this, found);
        return [.. found];
    }

    /// <summary>The first match depth-first, starting with this object.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every match depth-first, starting with this object; inactive objects only when asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(this, found, includeInactive);
        return [.. found];
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if ((includeInactive || t.SceneObject.ActiveInHierarchy) && t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds an active object by name across the loaded scenes, or by path ("Canvas/Panel/Button",
    /// a leading '/' meaning the path starts at a root).
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            string first = slash < 0 ? path : path[..slash];
            string rest = slash < 0 ? string.Empty : path[(slash + 1)..];
            foreach (Scene scene in SceneManager.AllScenes)
            {
                foreach (SceneObject root in scene.RootList)
                {
                    if (root.Name != first)
                    {
                        continue;
                    }

                    Transform? t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                    if (t is not null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }

            return null;
        }

        foreach (Scene scene in SceneManager.AllScenes)
        {
            foreach (SceneObject root in scene.RootList)
            {
                if (FindActive(root, nameOrPath) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    protected override EngineObject CreateCopy(Transform? parent, bool worldPositionStays) =>
        ObjectCloner.Clone(this, parent, worldPositionStays, out _);

    protected override void OnDestroyObject()
    {
        // Hooks first, on the whole subtree, while the hierarchy is still intact.
        var subtree = new List<SceneObject>();
        CollectSubtree(this, subtree);
        foreach (SceneObject o in subtree)
        {
            o.IsLive = false;
            foreach (Component c in o._components.ToArray())
            {
                if (c is Behaviour b)
                {
                    Lifecycle.Deactivate(b);
                }
            }
        }

        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o._components.ToArray())
            {
                if (c is Behaviour b && b.Awoken)
                {
                    Lifecycle.Destroy(b);
                }
            }
        }

        Transform.DetachFromParent();
        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o._components)
            {
                c.MarkDestroyed();
            }

            if (!ReferenceEquals(o, this))
            {
                o.MarkDestroyed();
            }
        }
    }

    internal static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            CollectSubtree(o.Transform.GetChild(i).SceneObject, into);
        }
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            if (FindActive(o.Transform.GetChild(i).SceneObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void Collect<T>(SceneObject o, List<T> into) where T : class
    {
        foreach (Component c in o._components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    private static void CollectInChildren<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy)
        {
            return;
        }

        Collect(o, into);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            CollectInChildren(o.Transform.GetChild(i).SceneObject, into, includeInactive);
        }
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
