/*
 * Keeps a tree of local poses and derives world poses from them on demand. Setters store local
 * values and call MarkDirty, which flags the whole subtree; the next world read calls Refresh,
 * which first brings the ancestors up to date. World setters convert into the parent's space and
 * then go through the local ones. SetParent keeps the parent link, the child lists and the scene's
 * root list in step, so hierarchy changes should go through it.
 */
using System.Numerics;

namespace Quarnel.Engine;

/// <summary>
/// Position, rotation and scale of a game object, local to its parent. Rotations read and write as three
/// angles in degrees applied z, then x, then y; 2D code reads and writes z only.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is the sibling order, and each entry's _parent points back to this transform.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is false, _world and _worldRotation are current and so are those of the
    /// ancestors. Code that writes a local field directly must call MarkDirty afterwards.
    /// </summary>
    private bool _dirty = true;

    internal Transform()
    {
    }

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice moves cheaply.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int SiblingIndex => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>
    /// The index counts positions after this child has been taken out: in [a, b, c], moving a to 1
    /// gives [b, a, c]. Values out of range are clamped, which SetAsLastSibling relies on, and a
    /// root is left alone.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Keeps the rotation at unit length, so rounding errors from repeated turns do not
            // build up.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // Angles are not stored but worked out from the quaternion, so they can read back
        // differently: z set to -90 reads as 270.
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            // Undoes the parent's whole transform: with an unrotated parent at x = 10 and scale 2,
            // world x = 14 becomes local x = 2.
            Matrix4x4.Invert(_parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // Concatenate applies its first argument first. World is local followed by parent, so
            // local is world followed by the parent's inverse: about z, world 90 under a parent at
            // 30 gives 60.
            LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>World scale ignoring rotation skew (the product of the local scales up the tree).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }
            return s;
        }
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the vector keeps its
    /// length, unlike in TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The delta is along world axes, whatever the rotation of this object or its parent.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the local z axis by degrees (the 2D rotation).</summary>
    public void RotateZ(float degrees) => LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad), _localRotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets the world position and rotation with one change notification (the physics writes poses with it).</summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            // Stored without the normalizing that LocalRotation does, so the caller must pass a
            // unit quaternion.
            _localRotation = rotation;
            MarkDirty();
            return;
        }
        // A child's pose must be converted into the parent's space; this path uses two setters, so
        // Version rises twice.
        SetPositionAndRotation(position, rotation);
    }

    /// <summary>World z without recomputing the world matrix for a root object.</summary>
    internal float WorldZ => _parent is null ? _localPosition.Z : Position.Z;

    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }
        // Allow "a/b/c" paths.
        var slash = name.IndexOf('/');
        // Reached only when no direct child bears the full name. "a/b/c" looks for "a", then for
        // "b/c" below it; only the first child called "a" is searched, and a leading slash gives
        // null.
        if (slash > 0)
        {
            return Find(name[..slash])?.Find(name[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, so SetParent also refuses to make an object its own
    /// parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        }
        // The world pose must be read before the links change, since Refresh computes it through
        // _parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var go = GameObject;
        if (_parent is null)
        {
            go.scene?.RemoveRoot(go);
            go.scene = null;
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            var target = SceneManager.TargetSceneForNewObjects();
            target.AddRoot(go);
        }
        else
        {
            parent._children.Add(this);
        }
        // When false, the local values stay as they are and the object takes its place relative to
        // the new parent.
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the parent's scale: world 4 under a parent of 2 gives local 2. An axis
            // where the parent is 0 keeps the world value to avoid dividing by zero.
            _localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        // Needed because _localScale was written directly, and because no setter ran if
        // worldPositionStays is false.
        MarkDirty();
        go.RefreshActive();
    }

    /// <summary>
    /// Only unlinks from the parent; unlike SetParent, it adds the object to no scene.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    /// <summary>
    /// Descends even when already dirty, because Version has to rise on each change, not just on
    /// the first since the last Refresh.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        _dirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        // With row vectors the leftmost matrix acts first: scale, then rotate, then translate. The
        // parent's matrix therefore goes on the right below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Concatenate(_localRotation, _parent.Rotation);
        }
        _dirty = false;
    }

    /// <summary>Degrees (z, then x, then y) to a rotation.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);

    /// <summary>A rotation to degrees in [0, 360), the inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Within about 0.26° of x = ±90, y and z turn about the same axis and cannot be told
        // apart. z is set to 0 and y takes the whole turn: (90, 30, 10) reads back as (90, 20, 0).
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            // Asin yields only -90 to 90, so a larger x comes back as an equal rotation in other
            // angles: (120, 0, 0) reads as (60, 180, 180).
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Mathf.Repeat(x * Mathf.Rad2Deg, 360f), Mathf.Repeat(y * Mathf.Rad2Deg, 360f), Mathf.Repeat(z * Mathf.Rad2Deg, 360f));
    }
}
