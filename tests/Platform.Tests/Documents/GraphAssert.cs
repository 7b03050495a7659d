/*
 * Works in two passes over a shared map from expected objects to actual ones. Pair first walks
 * both trees together, checks their structure and records the counterparts; Equal then has Value
 * compare the components' fields by recursion. The map must be complete before any field is read,
 * because a reference may point to an object later in the tree.
 */
using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.Documents;

/// <summary>
/// Compares two object trees as graphs: names, flags, placement, component types, and every scene data
/// field, where a reference into the first tree must point to the matching object of the second and a
/// reference outside (an asset) to the very same object.
/// </summary>
internal static class GraphAssert
{
    public static void Equal(SceneObject expected, SceneObject actual)
    {
        // Keys go by identity, so two distinct objects can never share an entry, whatever their
        // own Equals says.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Pair(expected, actual, map);
        foreach ((object e, object a) in map)
        {
            // The placement held by a Transform has already been compared in Pair.
            if (e is Component c && c is not Transform)
            {
                foreach (System.Reflection.FieldInfo f in SceneDataFields.Of(c.GetType()))
                {
                    Value(f.GetValue(e), f.GetValue(a), map, $"{((Component)e).Transform.Path} [{c.GetType().Name}].{f.Name}", 0);
                }
            }
        }
    }

    private static void Pair(SceneObject e, SceneObject a, Dictionary<object, object> map)
    {
        string path = e.Transform.Path;
        Assert.True(e.Name == a.Name, $"{path}: name '{a.Name}'");
        Assert.True(e.ActiveSelf == a.ActiveSelf, $"{path}: active");
        Assert.True(e.Layer == a.Layer, $"{path}: layer");
        Assert.True(e.Transform.LocalPosition == a.Transform.LocalPosition, $"{path}: position");
        Assert.True(e.Transform.LocalRotation == a.Transform.LocalRotation, $"{path}: rotation");
        Assert.True(e.Transform.LocalScale == a.Transform.LocalScale, $"{path}: scale");
        Component[] ec = e.GetComponents<Component>();
        Component[] ac = a.GetComponents<Component>();
        // Types must agree in number and order before the loop below pairs components by index.
        Assert.True(ec.Select(c => c.GetType()).SequenceEqual(ac.Select(c => c.GetType())), $"{path}: component types");
        map[e] = a;
        for (int i = 0; i < ec.Length; i++)
        {
            map[ec[i]] = ac[i];
        }

        Assert.True(e.Transform.ChildCount == a.Transform.ChildCount, $"{path}: child count");
        for (int i = 0; i < e.Transform.ChildCount; i++)
        {
            Pair(e.Transform.GetChild(i).SceneObject, a.Transform.GetChild(i).SceneObject, map);
        }
    }

    private static void Value(object? e, object? a, Dictionary<object, object> map, string where, int depth)
    {
        // Stops value objects that contain each other in a ring with a clear message instead of a
        // stack overflow. References to engine objects do not add depth, as they are not followed.
        Assert.True(depth < 32, $"{where}: nests too deep");
        if (e is null || a is null)
        {
            Assert.True(e is null && a is null, $"{where}: one side is null");
            return;
        }

        if (e is EngineObject)
        {
            // An object of the first tree must be matched by its counterpart: Rig's target has to
            // be the loaded Hand. One that is not in the map, such as the config, stands for
            // itself.
            object want = map.TryGetValue(e, out object? mapped) ? mapped : e;
            Assert.True(ReferenceEquals(want, a), $"{where}: refers to '{a}' instead of '{want}'");
            return;
        }

        // Compares runtime types, so a SpecialStats that came back as a plain Stats fails here
        // even if their common fields agree.
        Assert.True(e.GetType() == a.GetType(), $"{where}: {a.GetType().Name} instead of {e.GetType().Name}");
        if (e is string || e.GetType().IsPrimitive || e.GetType().IsEnum || e.GetType().Namespace == "System.Numerics")
        {
            // Equals treats NaN as equal to NaN, which the == operator would not; the rig's
            // weights depend on it.
            Assert.True(Equals(e, a), $"{where}: {a} instead of {e}");
            return;
        }

        if (e is IList el)
        {
            var al = (IList)a;
            Assert.True(el.Count == al.Count, $"{where}: {al.Count} items instead of {el.Count}");
            for (int i = 0; i < el.Count; i++)
            {
                Value(el[i], al[i], map, $"{where}[{i}]", depth + 1);
            }

            return;
        }

        // An instance held by both graphs would pass the field comparison, yet a change through
        // one graph would show in the other. Value types are exempt because they are copied.
        Assert.False(ReferenceEquals(e, a) && !e.GetType().IsValueType, $"{where}: the same value object is shared");
        foreach (System.Reflection.FieldInfo f in SceneDataFields.Of(e.GetType()))
        {
            Value(f.GetValue(e), f.GetValue(a), map, $"{where}.{f.Name}", depth + 1);
        }
    }
}
