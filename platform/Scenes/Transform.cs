/*
 * Keeps the placement of scene objects and their parent-child links. Only local position, rotation
 * and scale are stored; world values and matrices are worked out at each read by recursing up the
 * parent chain, and world setters convert back to local through the parent. A link lives in two
 * places, the child's _parent and the parent's _children, while a root is listed in its scene
 * instead, so both sides must change together. SetParent is the full route for relinking: check,
 * detach, attach, pass the scene down, restore the placement, refresh.
 */
using System.Numerics;

namespace Platform.Scenes;

/// <summary>Where the operation's vector is expressed.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy. World space is
/// left-handed with y up; Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// The list order is the sibling order that GetSiblingIndex, GetChild and FindChild go by.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    [SceneData]
    private Vector3 _localPosition;

    [SceneData]
    private Quaternion _localRotation = Quaternion.Identity;

    [SceneData]
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Private protected, so only classes of this assembly can derive from Transform.
    /// </summary>
    private protected Transform()
    {
    }

    /// <summary>Made by every scene object as its placement.</summary>
    internal static Transform CreatePlain() => new();

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>Names from the root down, joined by '/'.</summary>
    public string Path => _parent is null ? SceneObject.Name : _parent.Path + "/" + SceneObject.Name;

    /// <summary>Position relative to the parent; a rect transform derives x and y from its anchors.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized so that rounding from repeated products does not build up; the value must not
        // have zero length.
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>
    /// The type is written Scenes.EulerAngles in this class because the plain name means the
    /// property below.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Scenes.EulerAngles.FromQuaternion(_localRotation);
        set => _localRotation = Scenes.EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// Both directions go through the virtual LocalPosition, so an override takes part. Under an
    /// unrotated parent at x = 10 with scale 2, local x = 1 reads as 1 * 2 + 10 = 12, and setting
    /// 12 stores 1.
    /// </summary>
    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    /// <summary>
    /// A quaternion product applies its right factor first, so world is parent * local, and the
    /// setter solves for local with the parent's inverse on the left. Matrices in this class
    /// multiply the other way round.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => _localRotation = _parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Scenes.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Scenes.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The world scale as far as a vector can hold it (exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// Row vectors meet the left factor first: scale, then rotate, then move. With scale 2 and
    /// position x = 5, the point x = 1 lands at 7; moving first would give 12.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorldMatrix)</c> gives world.</summary>
    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale on an axis, gives the identity,
    /// so conversions to local then return their input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// The search is linear. A root is looked up in its scene's list, and a root without a scene
    /// reports 0.
    /// </summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }

        return SceneObject.Scene?.RootList.IndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            // Removing first makes Count the last valid insert position. With three children,
            // index 2 or more puts this one at the end.
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// For a child, SetSiblingIndex clamps this to the end; for a root, MoveRoot receives the value
    /// as it is.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by path of names ("View/Viewport/Content"), inactive ones included; null when missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? t = this;
        // Empty parts are dropped, so "/A//B" equals "A/B" and an empty path returns this
        // transform. Each step takes the first child of that name and does not go back to try a
        // later namesake.
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.FindChild(part);
            if (t is null)
            {
                return null;
            }
        }

        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself; SetParent relies on this to refuse an object as its
    /// own parent.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its scene), last among its new
    /// siblings. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again keeps the sibling order. A null parent goes on even for a
        // root, which is then listed anew and gets the default scene if it had none.
        if (ReferenceEquals(parent, _parent) && parent is not null)
        {
            return;
        }

        // Both checks come before any change, so a refused call leaves the hierarchy as it was.
        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new ArgumentException("cannot parent to a destroyed object", nameof(parent));
            }

            if (parent.IsChildOf(this))
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'");
            }
        }

        // Read while the old parent is still linked, since these values are computed through it.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        Scene? scene = parent is null ? SceneObject.Scene ?? SceneManager.DefaultSceneForNewObjects : parent.SceneObject.Scene;
        // Must run before the scene is reassigned, because a root is removed from the list of the
        // scene it still refers to.
        DetachFromParent();
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            SetSceneOfSubtree(scene);
        }
        else
        {
            SetSceneOfSubtree(scene);
            scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            // These setters now convert through the new parent. Scale is divided per axis: world
            // scale 6 under a parent scale of 2 stores 3.
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = _parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }

        // Runs last, once links, scene and placement have their final values.
        Lifecycle.Refresh(SceneObject);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale plays no part).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>
    /// Self moves along the object's own turned axes, without its scale: after a 90 degree turn
    /// about y, (0, 0, 1) moves it by +1 in world x.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Scenes.EulerAngles.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            // With q on the right the turn happens about the object's own axes; on the left, as
            // below, about the world axes.
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        // The axis may have any length but zero, as it is normalized here; 180 degrees become pi
        // radians.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // Turns the offset from the point, all in world space. Position (2, 0, 0) turned 90
        // degrees about y around (1, 0, 0) has offset (1, 0, 0), which becomes (0, 0, -1), giving
        // (1, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis towards <paramref name="target"/>; nothing happens when it is here.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        Vector3 direction = target - Position;
        // The limit is on the squared length, so targets closer than 1e-6 units leave the rotation
        // alone, whereas LookRotation would return the identity.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // The cross product vanishes when up is parallel to forward. The helper axis is x unless
        // forward is itself nearly along x, so the second product cannot vanish: forward (0, 1, 0)
        // gives right (0, 0, 1).
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking along the up axis: any right axis perpendicular to forward will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }

        r = Vector3.Normalize(r);
        // Already of unit length, since f and r are perpendicular unit vectors.
        var u = Vector3.Cross(f, r);
        // With row vectors each row is the image of an axis, so f in the third row sends +z to
        // forward.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Leaves the object in neither a child list nor a root list, with its scene reference
    /// unchanged; the caller must link it again or drop it.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
    }

    /// <summary>Hierarchy link used by the copier: no placement change, no hooks.</summary>
    internal void AttachChildSilently(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    /// <summary>
    /// Changes only the scene references, not the scenes' root lists.
    /// </summary>
    internal void SetSceneOfSubtree(Scene? scene)
    {
        SceneObject.Scene = scene;
        foreach (Transform child in _children)
        {
            child.SetSceneOfSubtree(scene);
        }
    }

    /// <summary>Takes over this transform's hierarchy links, for a transform that replaces it on its object.</summary>
    internal void HandOverHierarchyTo(Transform replacement)
    {
        replacement._parent = _parent;
        if (_parent is not null)
        {
            // Replacing in place keeps the sibling index. A root needs no such step, because
            // scenes list scene objects, not transforms.
            int at = _parent._children.IndexOf(this);
            _parent._children[at] = replacement;
        }

        foreach (Transform child in _children)
        {
            child._parent = replacement;
            replacement._children.Add(child);
        }

        // Cleared after the loop, as changing the list while it is enumerated would throw.
        _children.Clear();
        _parent = null;
        replacement.CopyLocalFrom(this);
    }

    /// <summary>
    /// Copies the raw fields, past the virtual LocalPosition.
    /// </summary>
    internal virtual void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>
    /// Looks at direct children only, by exact, case-sensitive name; the first in sibling order
    /// wins.
    /// </summary>
    private Transform? FindChild(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// A divisor of practically zero returns the dividend, so a parent flattened on one axis yields
    /// no infinity or NaN: 6 / 2 gives 3, 6 / 0 gives 6.
    /// </summary>
    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-20f ? a : a / b;
}
