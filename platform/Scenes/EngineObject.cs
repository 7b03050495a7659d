using System.Diagnostics.CodeAnalysis;

namespace Platform.Scenes;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and assets. A destroyed
/// object stays a valid C# reference; <see cref="IsDestroyed"/> (or <see cref="EngineObjectExtensions.IsAlive"/>)
/// tells a stale reference from a live one.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroys the object at the end of the frame, or once <paramref name="delay"/> scaled seconds have passed.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (obj is Transform)
        {
            Diagnostics.Log.Error($"the transform of '{obj.Name}' goes only with its scene object: destroy the object instead");
            return;
        }

        DestroyQueue.Add(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destruction hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyNow();
    }

    /// <summary>
    /// A deep copy: a scene object with its subtree and components, or a component's object (the
    /// matching component of the copy is returned). References inside the copied subtree point to the
    /// copies; references outside it are kept. Scene data fields are copied, everything else comes from
    /// the constructor. The copy wakes as a scene load would, and only where it is active.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        }

        return (T)original.CreateCopy(parent, worldPositionStays);
    }

    /// <summary>Instantiate at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        T copy = Instantiate(original, parent, worldPositionStays: false);
        Transform? t = copy switch
        {
            SceneObject o => o.Transform,
            Component c => c.Transform,
            _ => null,
        };
        if (t is not null)
        {
            t.SetPositionAndRotation(position, rotation);
        }

        return copy;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Makes the copy that <see cref="Instantiate{T}(T, Transform?, bool)"/> returns.</summary>
    protected virtual EngineObject CreateCopy(Transform? parent, bool worldPositionStays) =>
        throw new NotSupportedException($"{GetType().Name} cannot be copied");

    /// <summary>Runs the destruction of this object; derived types release what they hold.</summary>
    protected virtual void OnDestroyObject()
    {
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        OnDestroyObject();
        IsDestroyed = true;
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
