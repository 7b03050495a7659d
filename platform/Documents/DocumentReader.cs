/*
 * Turns the JSON text of a scene, template or asset document into live objects plus a list of
 * faults. Read and ReadAsset both go through Parse, which opens the JSON, hands its root element
 * to a callback and closes it again, so all reading must end inside that callback. For scenes and
 * templates, ReadRoot walks the tree through ReadObject and ReadComponents, which queue field
 * data, and then works off the queue with ReadFields. The current object path and component name
 * are shared state that Issue stamps on each fault, so they must be set before anything can
 * report. The caller then looks at Issues, or calls ThrowIfIssues, before it uses Roots.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Documents;

/// <summary>
/// Builds a document's objects, detached from every scene and without hooks, in two passes: first every
/// object and component (constructors run, so defaults hold), then every field, which is when references
/// to objects, components and assets are resolved, since all their targets exist by then. Every fault is
/// collected with its place; the caller decides whether the result is used or destroyed.
/// </summary>
internal sealed partial class DocumentReader
{
    /// <summary>
    /// Deeper nesting makes the parser throw, which Parse reports as invalid JSON. It also bounds
    /// the recursion of ReadObject: the n-th nested object sits at JSON depth 2n + 1 (its own
    /// braces plus a "children" array per level), so objects nest at most 127 deep.
    /// </summary>
    private const int MaxJsonDepth = 256;

    private static readonly string[] s_rootKeys = ["name", "objects"];
    private static readonly string[] s_objectKeys = ["id", "name", "active", "layer", "transform", "rect", "components", "children"];
    private static readonly string[] s_componentKeys = ["type", "fields"];
    private static readonly string[] s_transformKeys = ["position", "rotation", "scale"];
    private static readonly string[] s_rectKeys = ["anchorMin", "anchorMax", "anchoredPosition", "sizeDelta", "pivot", "z", "rotation", "scale"];

    private readonly string _document;
    private readonly IAssetResolver? _assets;
    private readonly TypeTable? _types;
    private readonly List<DocumentIssue> _issues = [];
    private readonly Dictionary<int, SceneObject> _byId = [];
    /// <summary>
    /// Filled by ReadComponents while the tree is built and worked off by ReadRoot afterwards, in
    /// document order.
    /// </summary>
    private readonly List<PendingFields> _pending = [];
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// The place being read, empty while the document itself is meant; each step that moves to
    /// another object must set it, or faults are blamed on the wrong one.
    /// </summary>
    private string _objectPath = string.Empty;
    private string? _component;

    private DocumentReader(string document, IAssetResolver? assets, TypeTable? types)
    {
        _document = document;
        _assets = assets;
        _types = types;
    }

    /// <summary>The document's "name".</summary>
    public string Name { get; private set; } = string.Empty;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public IReadOnlyList<DocumentIssue> Issues => _issues;

    /// <summary>Reads a document; its type names are looked up in <paramref name="types"/>, or in the running program's <see cref="TypeRegistry"/>.</summary>
    public static DocumentReader Read(string json, string document, DocumentKind kind, IAssetResolver? assets, TypeTable? types = null) =>
        Parse(json, document, assets, types, (reader, root) => reader.ReadRoot(root, kind));

    /// <summary>
    /// Reads an asset document (a controller, a clip): one JSON object whose keys are the scene data fields
    /// of <paramref name="target"/>, set as a component's fields are.
    /// </summary>
    public static DocumentReader ReadAsset(string json, string document, object target, IAssetResolver? assets, TypeTable? types = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Parse(json, document, assets, types, (reader, root) =>
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                reader.Issue("is not a JSON object");
            }
            else
            {
                // The target belongs to the caller and is not added to the roots, so DestroyAll
                // does not touch it when faults are found.
                reader.ReadFieldsInto(root, target, target.GetType(), string.Empty, 0);
            }
        });
    }

    private static DocumentReader Parse(string json, string document, IAssetResolver? assets, TypeTable? types, Action<DocumentReader, JsonElement> read)
    {
        // A null text is a caller's mistake and throws, while faulty text becomes an issue; a null
        // document name is taken as empty.
        ArgumentNullException.ThrowIfNull(json);
        var reader = new DocumentReader(document ?? string.Empty, assets, types);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (JsonException ex)
        {
            // The reader comes back with this one issue and no roots, so callers handle broken
            // JSON like any other fault.
            reader.Issue($"is not valid JSON: {ex.Message}");
            return reader;
        }

        // The elements are views into this document and cannot be read once it is disposed; the
        // queued fields hold such elements, so the second pass has to run inside this block too.
        using (doc)
        {
            read(reader, doc.RootElement);
        }

        return reader;
    }

    /// <summary>
    /// The result tells which out value is set: the type on true, the error text on false, which
    /// ReadComponents passes on to Issue as it is.
    /// </summary>
    private bool FindType(string name, Type baseType, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error) =>
        _types is null ? TypeRegistry.TryFind(name, baseType, out type, out error) : _types.TryFind(name, baseType, out type, out error);

    /// <summary>Throws the collected faults, destroying what was built, when there are any.</summary>
    public void ThrowIfIssues()
    {
        // Without faults nothing happens here and the built objects stay the caller's, to use or
        // to destroy.
        if (_issues.Count > 0)
        {
            DestroyAll();
            throw new DocumentException(_issues);
        }
    }

    /// <summary>Destroys the built objects; they never woke, so no hook runs.</summary>
    public void DestroyAll()
    {
        // The issues stay readable after this, which DocumentValidator relies on; Roots still
        // lists the objects, now destroyed, so it must not be used any more.
        foreach (SceneObject root in _roots)
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    private void ReadRoot(JsonElement root, DocumentKind kind)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Issue("is not a JSON object");
            return;
        }

        // Stray keys are only reported, and reading goes on, so one run shows as many faults as it
        // can.
        CheckKeys(root, s_rootKeys, null);
        if (root.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String)
        {
            Name = name.GetString()!;
        }
        else
        {
            Issue("has no text \"name\"");
        }

        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Issue("has no \"objects\" array");
            return;
        }

        // A wrong count, such as 0 or 2, is reported but does not stop the read, so faults inside
        // the objects are still found.
        if (kind == DocumentKind.Template && objects.GetArrayLength() != 1)
        {
            Issue($"is a template, so it has one root object, not {objects.GetArrayLength()}");
        }

        foreach (JsonElement o in objects.EnumerateArray())
        {
            if (ReadObject(o, string.Empty) is { } built)
            {
                _roots.Add(built);
            }
        }

        // This must wait until the loop above has built the whole tree: a field of the first
        // object may refer to an id that only the last object declares.
        foreach (PendingFields p in _pending)
        {
            ReadFields(p);
        }

        // The passes leave the last place read behind; clearing it makes a later issue point at
        // the document as a whole.
        _objectPath = string.Empty;
        _component = null;
    }

    /// <summary>
    /// Builds one object with its components and, by calling itself, its subtree. Null comes back
    /// only when the element is not a JSON object; any other fault is recorded and the object is
    /// still returned, with defaults for what could not be read.
    /// </summary>
    private SceneObject? ReadObject(JsonElement e, string parentPath)
    {
        // The name is not known yet, so a fault found here shows a placeholder, such as
        // "Root/(object)" for a child of "Root".
        _objectPath = parentPath.Length == 0 ? "(object)" : parentPath + "/(object)";
        _component = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Issue("is not a JSON object");
            return null;
        }

        string name = "SceneObject";
        if (e.TryGetProperty("name", out JsonElement nameElement))
        {
            if (nameElement.ValueKind == JsonValueKind.String)
            {
                name = nameElement.GetString()!;
            }
            else
            {
                Issue("\"name\" is not a text");
            }
        }

        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        _objectPath = path;
        CheckKeys(e, s_objectKeys, null);
        var o = new SceneObject(name, scene: null);

        if (e.TryGetProperty("id", out JsonElement id))
        {
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number; for a number such as 1.5 or one beyond the int range it returns false.
            if (id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int number))
            {
                // TryAdd keeps the first object under a repeated id, and the later object is still
                // built, only without an entry.
                if (!_byId.TryAdd(number, o))
                {
                    Issue($"has the id {number}, which another object has too");
                }
            }
            else
            {
                Issue("\"id\" is not a whole number");
            }
        }

        if (e.TryGetProperty("active", out JsonElement active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                o.SetActiveSelfSilently(active.GetBoolean());
            }
            else
            {
                Issue("\"active\" is not true or false");
            }
        }

        if (e.TryGetProperty("layer", out JsonElement layer))
        {
            // The range is checked before the assignment, so an invalid layer leaves the object's
            // default in place.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int value) && value is >= 0 and < Layers.Count)
            {
                o.Layer = value;
            }
            else
            {
                Issue($"\"layer\" is not a whole number from 0 to {Layers.Count - 1}");
            }
        }

        if (e.TryGetProperty("transform", out JsonElement transform))
        {
            ReadTransform(transform, o.Transform);
        }

        if (e.TryGetProperty("rect", out JsonElement rect))
        {
            // A failed TryGetProperty leaves its out element Undefined, so any other kind means
            // that "transform" was present, even if it was faulty.
            if (transform.ValueKind != JsonValueKind.Undefined)
            {
                Issue("has both \"transform\" and \"rect\"; a UI object has only \"rect\"");
            }
            else
            {
                // The object's transform is swapped for a RectTransform here, before children are
                // attached to it further down.
                ReadRect(rect, (RectTransform)o.SetTransformKind(typeof(RectTransform)));
            }
        }

        if (e.TryGetProperty("components", out JsonElement components))
        {
            ReadComponents(components, o);
        }

        if (e.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                Issue("\"children\" is not an array");
            }
            else
            {
                foreach (JsonElement c in children.EnumerateArray())
                {
                    if (ReadObject(c, path) is { } child)
                    {
                        // Attached only once the child's own subtree is complete, so the tree is
                        // joined from the leaves upwards.
                        o.Transform.AttachChildSilently(child.Transform);
                    }

                    _objectPath = path;
                }
            }
        }

        return o;
    }

    private void ReadTransform(JsonElement e, Transform t)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Issue("\"transform\" is not a JSON object");
            return;
        }

        CheckKeys(e, s_transformKeys, "transform");
        // An absent key and a value that TryRead rejects both leave the property as it was; the
        // same holds for rotation and scale.
        if (e.TryGetProperty("position", out JsonElement p) && TryRead(p, typeof(Vector3), "transform.position", 0, out object? position))
        {
            t.LocalPosition = (Vector3)position!;
        }

        ReadRotationAndScale(e, t, "transform");
    }

    /// <summary>
    /// Shared by both transform kinds; the key, "transform" or "rect", is only the prefix of the
    /// field name in issues, as in "rect.scale".
    /// </summary>
    private void ReadRotationAndScale(JsonElement e, Transform t, string key)
    {
        if (e.TryGetProperty("rotation", out JsonElement r) && TryRead(r, typeof(Quaternion), key + ".rotation", 0, out object? rotation))
        {
            var q = (Quaternion)rotation!;
            // The limit on the squared length means a length of one millionth. All zeros give 0
            // and are refused, since no direction can be got from them, while (0, 0, 0, 2) gives 4
            // and is stored as written, not normalized here.
            if (q.LengthSquared() < 1e-12f)
            {
                Issue("is not a rotation (its quaternion has no length)", key + ".rotation");
            }
            else
            {
                t.LocalRotation = q;
            }
        }

        if (e.TryGetProperty("scale", out JsonElement s) && TryRead(s, typeof(Vector3), key + ".scale", 0, out object? scale))
        {
            t.LocalScale = (Vector3)scale!;
        }
    }

    private void ReadRect(JsonElement e, RectTransform t)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Issue("\"rect\" is not a JSON object");
            return;
        }

        CheckKeys(e, s_rectKeys, "rect");
        if (ReadRectVector(e, "anchorMin") is { } anchorMin)
        {
            t.AnchorMin = anchorMin;
        }

        if (ReadRectVector(e, "anchorMax") is { } anchorMax)
        {
            t.AnchorMax = anchorMax;
        }

        if (ReadRectVector(e, "anchoredPosition") is { } position)
        {
            t.AnchoredPosition = position;
        }

        if (ReadRectVector(e, "sizeDelta") is { } size)
        {
            t.SizeDelta = size;
        }

        if (ReadRectVector(e, "pivot") is { } pivot)
        {
            t.Pivot = pivot;
        }

        if (e.TryGetProperty("z", out JsonElement z) && TryRead(z, typeof(float), "rect.z", 0, out object? depth))
        {
            // Only Z is replaced; X and Y keep what the position holds after the anchors, size and
            // pivot above were set.
            t.LocalPosition = t.LocalPosition with { Z = (float)depth! };
        }

        ReadRotationAndScale(e, t, "rect");
    }

    /// <summary>
    /// Null stands for both an absent key and an unreadable value, so ReadRect then leaves that
    /// property alone.
    /// </summary>
    private Vector2? ReadRectVector(JsonElement e, string key) =>
        e.TryGetProperty(key, out JsonElement v) && TryRead(v, typeof(Vector2), "rect." + key, 0, out object? value) ? (Vector2)value! : null;

    private void ReadComponents(JsonElement e, SceneObject o)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Issue("\"components\" is not an array");
            return;
        }

        int index = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            // Until the type is known, the component goes by its position: the first is "component
            // 0". The index also counts entries that are skipped, so it matches the place in the
            // array.
            _component = $"component {index}";
            index++;
            if (c.ValueKind != JsonValueKind.Object)
            {
                Issue("is not a JSON object");
                continue;
            }

            bool typed = c.TryGetProperty("type", out JsonElement typeElement) && typeElement.ValueKind == JsonValueKind.String;
            string typeName = typed ? typeElement.GetString()! : _component;
            _component = typeName;
            CheckKeys(c, s_componentKeys, null);
            if (!typed)
            {
                Issue("has no text \"type\"");
                continue;
            }
            if (!FindType(typeName, typeof(Component), out Type? type, out string? error))
            {
                Issue(error);
                continue;
            }

            // This also catches RectTransform and other derived types; the object already has its
            // transform, and ReadObject alone decides its kind.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                Issue("is given by the object's \"transform\" or \"rect\", not as a component");
                continue;
            }

            Component component;
            try
            {
                // A parameterless constructor is needed, but it may be private.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
            {
                Issue($"cannot be made: {(ex.InnerException ?? ex).Message}");
                continue;
            }

            // Attached before its fields are read, so the component belongs to the object even if
            // those fields turn out faulty.
            o.AttachComponent(component);
            if (c.TryGetProperty("fields", out JsonElement fields))
            {
                // The path is saved because the shared one will have moved on to other objects by
                // the time the fields are read.
                _pending.Add(new PendingFields(component, fields, _objectPath, typeName));
            }
        }

        _component = null;
    }

    /// <summary>
    /// Restores the place saved with the entry first, so that faults in the fields name the right
    /// object and component.
    /// </summary>
    private void ReadFields(PendingFields p)
    {
        _objectPath = p.ObjectPath;
        _component = p.TypeName;
        if (p.Fields.ValueKind != JsonValueKind.Object)
        {
            Issue("\"fields\" is not a JSON object");
            return;
        }

        ReadFieldsInto(p.Fields, p.Component, p.Component.GetType(), string.Empty, 0);
    }

    /// <summary>
    /// The element must be a JSON object, since enumerating anything else throws. Names are
    /// compared exactly, so "Name" is unknown where "name" is allowed. A known key is reported at
    /// each repeat, so three uses give two issues, and TryGetProperty takes the last of them.
    /// </summary>
    private void CheckKeys(JsonElement e, string[] allowed, string? field)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                Issue($"has the unknown key '{p.Name}' (known: {string.Join(", ", allowed)})", field);
            }
            else if (!seen.Add(p.Name))
            {
                Issue($"has the key '{p.Name}' twice", field);
            }
        }
    }

    private void Issue(string message, string? field = null) =>
        _issues.Add(new DocumentIssue(_document, _objectPath, _component, field, message));

    /// <summary>
    /// Fields is valid only while the parsed document is open, so an entry must not outlive the
    /// callback in Parse.
    /// </summary>
    private sealed record PendingFields(Component Component, JsonElement Fields, string ObjectPath, string TypeName);
}
