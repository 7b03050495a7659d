/*
 * Copies a scene object with its components and children. Clone first lets MakeShells build the
 * whole copied tree and fill a map from each original to its copy; only then does CopyFields run
 * over the components, so a reference to an object made later in the walk still resolves.
 * CopyValue and CopyFields call each other to follow nested data. Attach and the refresh come
 * last, so hooks meet finished data.
 */
using System.Collections;

namespace Platform.Scenes;

/// <summary>
/// Deep copy of a scene object subtree. Pass one makes every object and component (constructors run);
/// pass two copies scene data with references into the subtree remapped to the copies; then the copy is
/// attached, which wakes it like a scene load, and only where it is active.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Only CopyFields adds a level: a component's own fields are depth 1, and elements of an array
    /// or list stay at the depth of their container. An object, array or list at depth 65 throws.
    /// </summary>
    private const int MaxDepth = 64;

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject copy = MakeShells(original, map);
        copy.Name = original.Name + "(Clone)";
        // One table serves the whole clone, so two components that share a list in the original
        // share one copied list in the clone.
        var plain = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach ((EngineObject from, EngineObject to) in map)
        {
            // Scene objects and transforms were already filled by MakeShells; only the other
            // components still need their fields.
            if (from is Component c && c is not Transform)
            {
                CopyFields(c, to, map, plain, 0);
            }
        }

        Attach(copy, parent);
        // This must follow Attach, because the new parent affects where the copy ends up. With a
        // parent and worldPositionStays false, the local placement copied in MakeShells stands.
        if (parent is null || worldPositionStays)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }

        Lifecycle.Refresh(copy);
        return copy;
    }

    /// <summary>Attaches a detached, fully built subtree under <paramref name="parent"/> (or to the scene being built) and wakes it.</summary>
    public static void Place(SceneObject root, Transform? parent)
    {
        Attach(root, parent);
        Lifecycle.Refresh(root);
    }

    /// <summary>
    /// Sets hierarchy and scene but wakes nothing, so callers refresh afterwards. Under a parent
    /// the subtree takes the parent's scene.
    /// </summary>
    private static void Attach(SceneObject root, Transform? parent)
    {
        if (parent is null)
        {
            SceneManager.DefaultSceneForNewObjects.AddRoot(root);
        }
        else
        {
            parent.AttachChildSilently(root.Transform);
            root.Transform.SetSceneOfSubtree(parent.SceneObject.Scene);
        }
    }

    private static SceneObject MakeShells(SceneObject original, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(original.Name, scene: null) { Layer = original.Layer };
        copy.SetActiveSelfSilently(original.ActiveSelf);
        // Changing the kind replaces the transform object, so it comes before the placement is
        // copied and before the transform enters the map.
        copy.SetTransformKind(original.Transform.GetType());
        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (Component c in original.ComponentList)
        {
            // A destroyed component gets no map entry, so copied references to it keep pointing at
            // the original.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var component = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachComponent(component);
            map[c] = component;
        }

        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            SceneObject child = MakeShells(original.Transform.GetChild(i).SceneObject, map);
            copy.Transform.AttachChildSilently(child.Transform);
        }

        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> plain, int depth)
    {
        foreach (System.Reflection.FieldInfo f in SceneDataFields.Of(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map, plain, depth + 1));
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> plain, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // An object outside the cloned subtree is not in the map and stays shared with the
                // original.
                return map.TryGetValue(obj, out EngineObject? mapped) ? mapped : obj;
            case string:
                return value;
        }

        Type type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (depth > MaxDepth)
        {
            throw new InvalidOperationException("scene data nests deeper than 64 levels");
        }

        if (plain.TryGetValue(value, out object? done))
        {
            return done;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are copied, so data that refers back to this array
            // finds the copy instead of recursing.
            plain[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map, plain, depth), i);
            }

            return copy;
        }

        // Only List<T> itself is rebuilt here; a class derived from it goes on to the constructor
        // path.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            plain[value] = copy;
            foreach (object? item in list)
            {
                copy.Add(CopyValue(item, map, plain, depth));
            }

            return copy;
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            // Without a constructor to run, no fresh copy can be made: it is shared, as an asset would be.
            return value;
        }

        object fresh = Activator.CreateInstance(type)!;
        // Recorded before its fields are copied, for the same reason: an object that points to
        // itself gets a copy that points to itself.
        plain[value] = fresh;
        CopyFields(value, fresh, map, plain, depth);
        return fresh;
    }
}
