/*
 * Turns a scene object tree, or one asset, into JSON nodes that leave out most values equal to
 * their defaults. Write numbers all objects first and then walks the tree again, writing
 * placement, components and children; WriteAsset goes straight to the fields. Both end in
 * WriteFields and WriteValue, which call each other for nested values and compare each field with
 * that of a fresh instance. References become ids, component names or asset addresses. The first
 * value that cannot be expressed throws a DocumentException, so no partial document is returned.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Platform.Scenes;
using Platform.UI;
using static Platform.Documents.DocumentFormat;

namespace Platform.Documents;

/// <summary>One document's worth of writing: ids for the objects, then objects, components and field values as JSON nodes.</summary>
internal sealed class DocumentGraphWriter
{
    /// <summary>
    /// Counted from a component's own field at depth 1; each list element or nested member adds
    /// one. Depth 65 faults, which ends a value that contains itself before the stack overflows.
    /// </summary>
    private const int MaxValueDepth = 64;

    /// <summary>
    /// One fresh instance per type, shared by all writers and threads, so it is only read. Null
    /// records that the type could not be made.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, object?> s_defaults = new();

    private readonly IReadOnlyList<SceneObject> _roots;
    private readonly Func<object, string?>? _assetAddress;
    /// <summary>
    /// Keyed by identity, so an object's own idea of equality cannot merge two objects under one
    /// id.
    /// </summary>
    private readonly Dictionary<SceneObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Where writing has got to, such as a path and component type; Fault puts it before its
    /// message.
    /// </summary>
    private string _where = string.Empty;

    public DocumentGraphWriter(IReadOnlyList<SceneObject> roots, Func<object, string?>? assetAddress)
    {
        _roots = roots;
        _assetAddress = assetAddress;
    }

    public JsonObject Write(string name)
    {
        // All ids must exist before any field is written, since a component may refer to an object
        // that comes later in the tree or under another root.
        foreach (SceneObject root in _roots)
        {
            AssignIds(root);
        }

        var objects = new JsonArray();
        foreach (SceneObject root in _roots)
        {
            objects.Add(WriteObject(root));
        }

        return new JsonObject { ["name"] = name, ["objects"] = objects };
    }

    /// <summary>An asset document: the asset's scene data fields that differ from a fresh one's.</summary>
    public JsonObject WriteAsset(object asset)
    {
        _where = asset is EngineObject e && e.Name.Length > 0 ? $"{e.Name} ({asset.GetType().Name})" : asset.GetType().Name;
        return WriteFields(asset, asset.GetType(), 0);
    }

    private void AssignIds(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            throw new DocumentException($"'{o.Name}' is destroyed and cannot be written");
        }

        // Numbers run parent first: a root with two childless children gets 1, 2 and 3. This
        // relies on an empty map at the start and one visit per object, so a writer serves one
        // Write.
        _ids[o] = _ids.Count + 1;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            AssignIds(o.Transform.GetChild(i).SceneObject);
        }
    }

    private JsonObject WriteObject(SceneObject o)
    {
        var node = new JsonObject { ["id"] = _ids[o], ["name"] = o.Name };
        if (!o.ActiveSelf)
        {
            node["active"] = false;
        }

        if (o.Layer != 0)
        {
            node["layer"] = o.Layer;
        }

        Transform t = o.Transform;
        if (t is RectTransform rect)
        {
            WriteRect(node, rect);
        }
        else
        {
            WriteTransform(node, t);
        }

        var components = new JsonArray();
        foreach (Component c in o.ComponentList)
        {
            // The transform is already written as the object's placement, so it is not repeated as
            // a component.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            _where = $"{t.Path} [{c.GetType().Name}]";
            var entry = new JsonObject { ["type"] = TypeRegistry.NameOf(c.GetType(), typeof(Component)) };
            JsonObject fields = WriteFields(c, c.GetType(), 0);
            if (fields.Count > 0)
            {
                entry["fields"] = fields;
            }

            components.Add(entry);
        }

        if (components.Count > 0)
        {
            node["components"] = components;
        }

        var children = new JsonArray();
        for (int i = 0; i < t.ChildCount; i++)
        {
            children.Add(WriteObject(t.GetChild(i).SceneObject));
        }

        if (children.Count > 0)
        {
            node["children"] = children;
        }

        return node;
    }

    private static void WriteTransform(JsonObject node, Transform t)
    {
        var transform = new JsonObject();
        if (t.LocalPosition != Vector3.Zero)
        {
            transform["position"] = Vector(t.LocalPosition);
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            transform["rotation"] = Vector(t.LocalRotation);
        }

        if (t.LocalScale != Vector3.One)
        {
            transform["scale"] = Vector(t.LocalScale);
        }

        if (transform.Count > 0)
        {
            node["transform"] = transform;
        }
    }

    // A rect's placement: only what differs from a fresh rect transform.
    private static void WriteRect(JsonObject node, RectTransform r)
    {
        var rect = new JsonObject();
        AddIfNot(rect, "anchorMin", r.AnchorMin, new Vector2(0.5f, 0.5f));
        AddIfNot(rect, "anchorMax", r.AnchorMax, new Vector2(0.5f, 0.5f));
        AddIfNot(rect, "anchoredPosition", r.AnchoredPosition, Vector2.Zero);
        AddIfNot(rect, "sizeDelta", r.SizeDelta, new Vector2(100f, 100f));
        AddIfNot(rect, "pivot", r.Pivot, new Vector2(0.5f, 0.5f));
        if (r.LocalPosition.Z != 0f)
        {
            rect["z"] = Real(r.LocalPosition.Z);
        }

        if (r.LocalRotation != Quaternion.Identity)
        {
            rect["rotation"] = Vector(r.LocalRotation);
        }

        if (r.LocalScale != Vector3.One)
        {
            rect["scale"] = Vector(r.LocalScale);
        }

        // Added even when empty, unlike the plain transform, so the node still shows that the
        // object has a rect transform.
        node["rect"] = rect;

        static void AddIfNot(JsonObject into, string key, Vector2 value, Vector2 byDefault)
        {
            if (value != byDefault)
            {
                into[key] = new JsonArray(Real(value.X), Real(value.Y));
            }
        }
    }

    /// <summary>The fields that differ from what a fresh instance holds.</summary>
    private JsonObject WriteFields(object target, Type type, int depth)
    {
        object? fresh = DefaultOf(type)
            ?? throw Fault($"a {type.Name} cannot be made without constructor arguments, so a document cannot hold one");
        var fields = new JsonObject();
        foreach (FieldInfo f in SceneDataFields.Of(type))
        {
            if (fields.ContainsKey(f.Name))
            {
                throw Fault($"{type.Name} has two scene data fields named '{f.Name}' (one hides the other)");
            }

            // The current value is written outside any catch, so its faults reach the caller; only
            // the default's are swallowed. Comparing the JSON forms makes two separate lists with
            // equal contents count as equal, where comparing references would not. A null is
            // written explicitly when the default is not null.
            JsonNode? value = WriteValue(f.GetValue(target), f.FieldType, f.Name, depth + 1);
            if (TryWriteDefault(f.GetValue(fresh), f.FieldType, depth, out JsonNode? byDefault)
                && JsonNode.DeepEquals(value, byDefault))
            {
                continue;
            }

            fields[f.Name] = value;
        }

        return fields;
    }

    private bool TryWriteDefault(object? value, Type type, int depth, out JsonNode? node)
    {
        try
        {
            node = WriteValue(value, type, string.Empty, depth + 1);
            return true;
        }
        catch (DocumentException)
        {
            // A default that cannot be written (it refers to something outside) is never equal to a written value.
            node = null;
            return false;
        }
    }

    private JsonNode? WriteValue(object? value, Type declared, string field, int depth)
    {
        if (depth > MaxValueDepth)
        {
            throw Fault($"'{field}' nests deeper than {MaxValueDepth} levels (does a value refer back to itself?)");
        }

        // A boxed nullable reports its underlying type, so without this unwrapping a nullable
        // struct field would look like a different class below and gain a type key.
        Type type = Nullable.GetUnderlyingType(declared) ?? declared;
        switch (value)
        {
            case null:
                return null;
            case string s:
                return JsonValue.Create(s);
            case char ch:
                return JsonValue.Create(ch.ToString());
            case bool b:
                return JsonValue.Create(b);
            case Enum e:
                return JsonValue.Create(EnumName(e, field));
            case float f:
                return float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(SpecialRealText(f));
            case double d:
                return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(SpecialRealText(d));
            case Vector2 v2:
                return new JsonArray(Real(v2.X), Real(v2.Y));
            case Vector3 v3:
                return Vector(v3);
            case Vector4 v4:
                return new JsonArray(Real(v4.X), Real(v4.Y), Real(v4.Z), Real(v4.W));
            case Quaternion q:
                return Vector(q);
            case SceneObject o:
                return _ids.TryGetValue(o, out int id) ? new JsonObject { [RefKey] = id } : AssetOrFault(o, field);
            case Component c:
                return WriteComponentReference(c, field);
            case EngineObject asset:
                return AssetOrFault(asset, field);
        }

        Type actual = value.GetType();
        if (IsInteger(actual))
        {
            // Values of ulong above 9223372036854775807 would overflow the conversion to long; the
            // other integer types fit.
            return actual == typeof(ulong) ? JsonValue.Create((ulong)value) : JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        // Asked before the contents are looked at, so a known asset is written as its address and
        // not copied inline. Value types are skipped because boxing gives them no lasting
        // identity.
        if (!actual.IsValueType && _assetAddress?.Invoke(value) is { } address)
        {
            return new JsonObject { [AssetKey] = address };
        }

        // Other collections fall through to the fault below, as IsValueObject rejects anything
        // enumerable.
        if (value is IList list && (actual.IsArray || IsList(actual)))
        {
            Type element = ElementType(actual);
            var array = new JsonArray();
            for (int i = 0; i < list.Count; i++)
            {
                array.Add(WriteValue(list[i], element, $"{field}[{i}]", depth + 1));
            }

            return array;
        }

        if (!IsValueObject(actual))
        {
            throw Fault($"'{field}' holds a {actual.Name}, which documents cannot hold");
        }

        // Such a value is written as its constructor's arguments, each read from the matching
        // property and kept even when it equals a default.
        if (ValueConstructor.Of(actual) is { } constructed)
        {
            var arguments = new JsonObject();
            foreach ((ParameterInfo parameter, PropertyInfo property) in constructed.Members)
            {
                arguments[parameter.Name!] = WriteValue(property.GetValue(value), parameter.ParameterType, $"{field}.{parameter.Name}", depth + 1);
            }

            return arguments;
        }

        // Nested fields are compared with a fresh instance of their own type, not with the
        // container's default. An object with nothing changed gives {}, which still differs from
        // null.
        JsonObject nested = WriteFields(value, actual, depth);
        if (actual != type)
        {
            var typed = new JsonObject { [TypeKey] = TypeRegistry.NameOf(actual, type) };
            // Moves the fields behind the type key. A JSON node can have only one parent, so each
            // is removed before it is added again, and the copy allows removal during the loop.
            foreach ((string key, JsonNode? node) in nested.ToArray())
            {
                nested.Remove(key);
                typed[key] = node;
            }

            return typed;
        }

        return nested;
    }

    private JsonObject WriteComponentReference(Component c, string field)
    {
        // A component outside the written tree can still be named by an asset address.
        if (c.OwnerOrNull is not { } owner || !_ids.TryGetValue(owner, out int id))
        {
            return AssetOrFault(c, field);
        }

        Type type = c.GetType();
        int index = 0;
        foreach (Component other in owner.ComponentList)
        {
            if (ReferenceEquals(other, c))
            {
                break;
            }

            // Counts earlier components of the same class or derived from it. With two of one
            // class, the second gets index 1 and the first gets no index.
            if (type.IsInstanceOfType(other))
            {
                index++;
            }
        }

        var node = new JsonObject { [RefKey] = id, [CompKey] = TypeRegistry.NameOf(type, typeof(Component)) };
        if (index > 0)
        {
            node[IndexKey] = index;
        }

        return node;
    }

    private JsonObject AssetOrFault(object value, string field)
    {
        if (_assetAddress?.Invoke(value) is { } address)
        {
            return new JsonObject { [AssetKey] = address };
        }

        string what = value is EngineObject e ? $"'{e.Name}' ({e.GetType().Name})" : value.GetType().Name;
        throw Fault($"'{field}' refers to {what}, which is neither among the written objects nor a known asset");
    }

    private string EnumName(Enum e, string field)
    {
        string text = e.ToString();
        // An enum value without a name prints as its number, and no name can start with a digit or
        // a minus: 99 faults, while combined flags such as "A, B" pass.
        if (text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-'))
        {
            throw Fault($"'{field}' holds {text}, which has no name in {e.GetType().Name}");
        }

        return text;
    }

    private DocumentException Fault(string message) => new(_where.Length == 0 ? message : $"{_where}: {message}");

    private static object? DefaultOf(Type type) => s_defaults.GetOrAdd(type, t =>
    {
        try
        {
            // Non-public parameterless constructors count too. A missing or throwing constructor,
            // or an abstract class, gives null, which WriteFields turns into a fault.
            return t.IsValueType ? Activator.CreateInstance(t) : Activator.CreateInstance(t, nonPublic: true);
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            return null;
        }
    });

    private static JsonArray Vector(Vector3 v) => new(Real(v.X), Real(v.Y), Real(v.Z));

    private static JsonArray Vector(Quaternion q) => new(Real(q.X), Real(q.Y), Real(q.Z), Real(q.W));

    /// <summary>
    /// JSON has no number for NaN or the infinities, so those are written as text.
    /// </summary>
    private static JsonNode Real(float f) => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(SpecialRealText(f));
}
