/*
 * Turns a curve's path, type name and property name into an object that reads and writes a live
 * value as floats. Find resolves the names and returns a key, a factory and a channel. Curves with
 * equal keys address the same value, so a caller can make one object per key, fill its channels
 * and write them together. Nested classes handle transforms, the active flag, component members
 * and blend shapes. Reflected members are kept in a static cache that all lookups share.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A value on a scene object that curves drive, as 1, 3 or 4 floats: written whole, so a quaternion or a
/// colour set channel by channel stays one value. Members of components are found by name through reflection.
/// </summary>
internal abstract class BoundProperty
{
    /// <summary>
    /// A null entry records a name that was not found, so a failed search is not repeated for that
    /// type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();

    /// <summary>
    /// The number of floats that Read fills and Write takes; a shorter span makes them throw.
    /// </summary>
    public abstract int Width { get; }

    /// <summary>
    /// False once the target is destroyed. Read and Write do not test it themselves, so the caller
    /// has to ask first.
    /// </summary>
    public abstract bool IsAlive { get; }

    public abstract void Read(Span<float> values);

    public abstract void Write(ReadOnlySpan<float> values);

    /// <summary>The property and the channel within it that <paramref name="curve"/> drives below <paramref name="root"/>, or null when nothing there fits.</summary>
    public static (string Key, Func<BoundProperty> Make, int Channel)? Find(Transform root, ClipCurve curve)
    {
        Transform? target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target is null)
        {
            return null;
        }

        string property = curve.Property;
        // Splits at the last dot: "localPosition.y" gives the head "localPosition" and the tail
        // "y", while "active" is all head with an empty tail.
        int dot = property.LastIndexOf('.');
        string head = dot < 0 ? property : property[..dot];
        string tail = dot < 0 ? string.Empty : property[(dot + 1)..];
        // Path and type open the key, and the value's name is added below. The x, y and z curves
        // of one position add only the head, so they share a key and differ in channel.
        string key = $"{curve.Path}\n{curve.Type}\n";
        switch (curve.Type)
        {
            case "Transform":
            {
                TransformProperty.Kind? kind = head switch
                {
                    "localPosition" => TransformProperty.Kind.Position,
                    "localRotation" => TransformProperty.Kind.Rotation,
                    "localEulerAngles" => TransformProperty.Kind.Euler,
                    "localScale" => TransformProperty.Kind.Scale,
                    _ => null,
                };
                // Only a rotation has a w: "localRotation.w" gives channel 3, but
                // "localPosition.w" gives -1 and binds nothing.
                int channel = Channel(tail, kind == TransformProperty.Kind.Rotation ? "xyzw" : "xyz");
                return kind is { } k && channel >= 0 ? (key + head, () => new TransformProperty(target, k), channel) : null;
            }

            case "SceneObject":
                // Both cases of the switch return, so these two type names never reach the
                // component search below.
                return property == "active" ? (key + property, () => new ActiveProperty(target.SceneObject), 0) : null;
        }

        if (ComponentOf(target.SceneObject, curve.Type) is not { } component)
        {
            return null;
        }

        if (head == "blendShape" && tail.Length > 0)
        {
            // The shape is resolved now, and the factory hands out this same instance at every
            // call. The key holds the full property, so each shape has a key of its own.
            return BlendShapeProperty.TryCreate(component, tail) is { } shape ? (key + property, () => shape, 0) : null;
        }

        // The member must be exactly of type Color. If a test fails, a name such as "color.r" also
        // fails the next branch because of its dot, and the result is null.
        if (head == "color" && Channel(tail, "rgba") is int c and >= 0 && Member(component.GetType(), "color") is { } colorMember && TypeOf(colorMember) == typeof(Color))
        {
            return (key + head, () => new MemberProperty(component, colorMember), c);
        }

        // Only names without a dot get here, and only three types are accepted, because
        // MemberProperty converts no others.
        if (dot < 0 && Member(component.GetType(), property) is { } member && TypeOf(member) is Type t && (t == typeof(float) || t == typeof(int) || t == typeof(bool)))
        {
            return (key + property, () => new MemberProperty(component, member), 0);
        }

        return null;
    }

    internal static Type? TypeOf(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    /// <summary>
    /// An instance property (readable and writable, without index) or field of that name. Public members
    /// come first, exact case before any case, properties before fields: a public property "Alpha" wins
    /// over a private field "alpha", so its setter runs.
    /// </summary>
    private static MemberInfo? Member(Type type, string name) => s_members.GetOrAdd((type, name), static key =>
    {
        (Type type, string name) = key;
        // Gives four passes: public exact, public in any case, non-public exact, non-public in any
        // case. The first hit ends the search, so swapping the two loops would change which member
        // wins.
        foreach (BindingFlags visibility in new[] { BindingFlags.Public, BindingFlags.NonPublic })
        {
            foreach (StringComparison comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            {
                // DeclaredOnly is paired with the walk over the base types: it reaches private
                // members of base classes, which a plain query on the derived type leaves out, and
                // it puts the most derived declaration first.
                BindingFlags flags = BindingFlags.Instance | BindingFlags.DeclaredOnly | visibility;
                // CanRead and CanWrite are also true for private accessors, so a public property
                // with a private setter qualifies. Read-only and constant fields are left out
                // because they are not meant to be set.
                IEnumerable<MemberInfo> members = Hierarchy(type)
                    .SelectMany(t => t.GetProperties(flags).Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)).Cast<MemberInfo>()
                    .Concat(Hierarchy(type).SelectMany(t => t.GetFields(flags).Where(f => !f.IsInitOnly && !f.IsLiteral)));
                if (members.FirstOrDefault(m => string.Equals(m.Name, name, comparison)) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    });

    private static IEnumerable<Type> Hierarchy(Type type)
    {
        // Starts with the type itself and ends with object, so derived members come before
        // inherited ones.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            yield return t;
        }
    }

    /// <summary>The first component whose type, or a base type of it, has the short or full name <paramref name="typeName"/>.</summary>
    private static Component? ComponentOf(SceneObject o, string typeName)
    {
        foreach (Component c in o.GetComponents<Component>())
        {
            // The walk stops before Component, so that name itself is never compared and cannot
            // match every component.
            for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The index of a one-letter tail in names, such as 1 for "g" in "rgba". An empty or longer
    /// tail, or a letter that is not listed, gives -1.
    /// </summary>
    private static int Channel(string tail, string names) => tail.Length == 1 ? names.IndexOf(tail[0], StringComparison.Ordinal) : -1;

    private sealed class TransformProperty(Transform transform, TransformProperty.Kind kind) : BoundProperty
    {
        public enum Kind
        {
            Position,
            Rotation,
            Euler,
            Scale,
        }

        public override int Width => kind == Kind.Rotation ? 4 : 3;

        public override bool IsAlive => !transform.IsDestroyed;

        public override void Read(Span<float> values)
        {
            if (kind == Kind.Rotation)
            {
                Quaternion q = transform.LocalRotation;
                (values[0], values[1], values[2], values[3]) = (q.X, q.Y, q.Z, q.W);
                return;
            }

            // Rotation has returned above, so the last arm can only be Scale.
            Vector3 v = kind switch
            {
                Kind.Position => transform.LocalPosition,
                Kind.Euler => transform.LocalEulerAngles,
                _ => transform.LocalScale,
            };
            (values[0], values[1], values[2]) = (v.X, v.Y, v.Z);
        }

        public override void Write(ReadOnlySpan<float> values)
        {
            switch (kind)
            {
                case Kind.Position:
                    transform.LocalPosition = new Vector3(values[0], values[1], values[2]);
                    break;
                case Kind.Rotation:
                    var q = new Quaternion(values[0], values[1], values[2], values[3]);
                    // All zeros is no rotation, so a quaternion of length 1e-6 or less is dropped
                    // and the transform keeps the one it has. Others are passed on without being
                    // normalised here.
                    if (q.LengthSquared() > 1e-12f)
                    {
                        transform.LocalRotation = q;
                    }

                    break;
                case Kind.Euler:
                    transform.LocalEulerAngles = new Vector3(values[0], values[1], values[2]);
                    break;
                default:
                    transform.LocalScale = new Vector3(values[0], values[1], values[2]);
                    break;
            }
        }
    }

    private sealed class ActiveProperty(SceneObject sceneObject) : BoundProperty
    {
        public override int Width => 1;

        public override bool IsAlive => !sceneObject.IsDestroyed;

        public override void Read(Span<float> values) => values[0] = sceneObject.ActiveSelf ? 1f : 0f;

        public override void Write(ReadOnlySpan<float> values) => sceneObject.SetActive(values[0] > 0.5f);
    }

    private sealed class MemberProperty(Component component, MemberInfo member) : BoundProperty
    {
        /// <summary>
        /// Never null here: Find makes this object only for a field or property whose type it has
        /// already checked as Color, float, int or bool.
        /// </summary>
        private readonly Type _type = TypeOf(member)!;

        public override int Width => _type == typeof(Color) ? 4 : 1;

        public override bool IsAlive => !component.IsDestroyed;

        public override void Read(Span<float> values)
        {
            object? value = member is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)member).GetValue(component);
            switch (value)
            {
                case Color c:
                    (values[0], values[1], values[2], values[3]) = (c.R, c.G, c.B, c.A);
                    break;
                case float x:
                    values[0] = x;
                    break;
                case int i:
                    values[0] = i;
                    break;
                case bool b:
                    values[0] = b ? 1f : 0f;
                    break;
            }
        }

        public override void Write(ReadOnlySpan<float> values)
        {
            // Each branch is boxed as the member's own type, because reflection does not turn a
            // float into an int or a bool. Round sends halves to the even neighbour, so 2.5
            // becomes 2 and 3.5 becomes 4.
            object value = _type == typeof(Color) ? new Color(values[0], values[1], values[2], values[3])
                : _type == typeof(float) ? values[0]
                : _type == typeof(int) ? (int)MathF.Round(values[0])
                : values[0] > 0.5f;
            if (member is FieldInfo f)
            {
                f.SetValue(component, value);
            }
            else
            {
                ((PropertyInfo)member).SetValue(component, value);
            }
        }
    }

    /// <summary>A blend-shape weight through the component's <c>SetBlendShapeWeight(int, float)</c>, the index from its mesh's shape names.</summary>
    private sealed class BlendShapeProperty(Component component, int index, MethodInfo set, MethodInfo? get) : BoundProperty
    {
        /// <summary>
        /// The last weight written, which Read returns when the component has no usable getter; 0
        /// until the first Write.
        /// </summary>
        private float _last;

        public override int Width => 1;

        public override bool IsAlive => !component.IsDestroyed;

        public static BlendShapeProperty? TryCreate(Component component, string shape)
        {
            Type type = component.GetType();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? set = type.GetMethod("SetBlendShapeWeight", flags, [typeof(int), typeof(float)]);
            MethodInfo? get = type.GetMethod("GetBlendShapeWeight", flags, [typeof(int)]);
            // The setter and a member of type Mesh are both required, the first to apply the
            // weight and the second to find the index. The getter is optional.
            if (set is null || Member(type, "sharedMesh") is not { } meshMember || TypeOf(meshMember) != typeof(Mesh))
            {
                return null;
            }

            object? mesh = meshMember is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)meshMember).GetValue(component);
            // A missing mesh counts as -1, like a shape that is not found. The index is taken from
            // the mesh held at this moment and then stays fixed.
            int index = (mesh as Mesh)?.GetBlendShapeIndex(shape) ?? -1;
            // A getter with another return type is ignored, since Read unboxes the result as float
            // and unboxing needs the exact type.
            return index < 0 ? null : new BlendShapeProperty(component, index, set, get?.ReturnType == typeof(float) ? get : null);
        }

        public override void Read(Span<float> values) => values[0] = get is null ? _last : (float)get.Invoke(component, [index])!;

        public override void Write(ReadOnlySpan<float> values)
        {
            _last = values[0];
            set.Invoke(component, [index, values[0]]);
        }
    }
}
