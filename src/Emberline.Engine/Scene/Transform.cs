/*
 * Stores a position, rotation and scale relative to a parent and works out the world pose from
 * them on demand. Setters write the local fields, converting world values through the parent, and
 * then call MarkDirty, which flags the whole subtree. The first read of a world value calls
 * Refresh, which brings the ancestors up to date before combining their pose with the local one.
 * SetParent keeps the child lists of both parents and the root list of SceneManager in step. World
 * scale is combined axis by axis, so it carries no shear.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;

namespace Emberline.Engine.Scene;

/// <summary>
/// Pose of a scene object relative to its parent. World values are cached and recomputed lazily
/// when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : EngineObject
{
    /// <summary>
    /// The local fields are the source of truth. Any code that writes them must call MarkDirty
    /// afterwards, or world values here and below go stale.
    /// </summary>
    private Vector3 _localPosition;
    /// <summary>
    /// A default quaternion is all zeros, which is not a rotation, hence the explicit identity.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    /// <summary>
    /// While this is true the world fields below are out of date and may only be read after
    /// Refresh. It starts true so that the first read computes them.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>Bumped on every change of the world pose; lets caches notice movement cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>Static colliders on this object; while there are any, a change of pose bumps <see cref="WatchedMoves"/>.</summary>
    internal int StaticColliders;

    /// <summary>Changes of pose of objects with static colliders, so the physics need not look at thousands of them each step.</summary>
    internal static int WatchedMoves;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// A live view: reparenting a child while enumerating it breaks the enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Gives -1 for an object without a parent that is not in the scene's root list.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? SceneManager.RootIndexOf(GameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // The order of roots belongs to SceneManager and is not changed here.
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The limit is taken after the removal: moving one of three children to int.MaxValue
        // clamps to 2, the end of the remaining two. A negative index becomes 0.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make Root and Refresh run without end. It comes before any change, so a
        // throw leaves the hierarchy as it was.
        for (Transform? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        // The world pose has to be read while the old parent is still linked, since the getters
        // compute it through that parent.
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }

        bool wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Only a change between having and not having a parent touches the root list; a move from
        // one parent to another does not.
        if (wasRoot && parent is not null) SceneManager.RemoveRoot(GameObject);
        else if (!wasRoot && parent is null) SceneManager.AddRoot(GameObject);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                Quaternion pr = parent.Rotation;
                Vector3 ps = parent.LossyScale;
                // World rotation is parent times local, so local is the inverse of the parent
                // times world.
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
                _localPosition = parent.InverseTransformPoint(wp);
                // A world scale of 6 under a parent scale of 2 gives a local 3. Under a parent
                // scale of 0 it stays 6, and the world scale then reads 0.
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        // Called last, when links, root list and local pose already have their new values.
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// A divisor of nearly zero leaves the value undivided, which avoids infinities and NaN on axes
    /// scaled flat.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised so that repeated small rotations do not drift away from unit length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            // The parent's InverseTransformPoint undoes what Refresh does with the local position,
            // so reading Position back gives the value set, as long as no parent scale axis is
            // near zero.
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    /// <summary>
    /// Setting a direction replaces the whole rotation instead of turning the present one. Forward
    /// takes world up as its reference, so any earlier roll is lost; Right and Up are turned from
    /// the fixed world axis.
    /// </summary>
    public Vector3 Forward { get => Vector3.Transform(Vec3.Forward, Rotation); set => Rotation = Quat.LookRotation(value, Vec3.Up); }
    public Vector3 Back => -Forward;
    public Vector3 Right { get => Vector3.Transform(Vec3.Right, Rotation); set => Rotation = Quat.FromToRotation(Vec3.Right, value); }
    public Vector3 Left => -Right;
    public Vector3 Up { get => Vector3.Transform(Vec3.Up, Rotation); set => Rotation = Quat.FromToRotation(Vec3.Up, value); }
    public Vector3 Down => -Up;

    /// <summary>
    /// Same result as setting Position and Rotation in turn, but the subtree is marked once and
    /// Version rises by one, not two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    /// <summary>
    /// Applies scale, rotation and position: at (10,0,0) with scale 2 and no rotation, local
    /// (1,0,0) becomes (12,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// Undoes TransformPoint in reverse order: position, rotation, then scale. World (12,0,0) in
    /// the same example gives 2 after the subtraction and 1 after the division. Dividing axis by
    /// axis instead of inverting the matrix keeps the result finite when a scale is zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 d = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(d.X, _lossyScale.X), SafeDiv(d.Y, _lossyScale.Y), SafeDiv(d.Z, _lossyScale.Z));
    }

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Vector3 d = InverseTransformDirection(world);
        Vector3 s = LossyScale;
        return new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(d.Z, s.Z));
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vec3.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 d = worldTarget - Position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is left alone.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vec3.Up);

    /// <summary>
    /// A local delta is rotated but not scaled, so a delta of length 1 moves the object one world
    /// unit whatever its scale.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles, about local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion q = Quat.Euler(eulerDegrees);
        // In a product the right-hand rotation acts first. With q on the left the turn is about
        // world axes, with q on the right about the object's own.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        Quaternion q = Quat.AngleAxis(degrees, axis);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quat.AngleAxis(degrees, axis);
        // The offset from the point is turned and added back, then the rotation below turns by the
        // same amount, so the object keeps the same side towards the point. From (2,0,0), 180
        // degrees about Y around (1,0,0) leads to (0,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Info Container/Label (RS) (0)").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            // Empty parts are skipped, so "/A//B" means "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (Transform c in current!._children)
            {
                // Only the first child of a given name is followed: with two children "A", the
                // path "A/B" fails if "B" is under the second. Activity is not looked at.
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // This transform itself is not tested. A child's whole branch is searched before its next
        // sibling.
        foreach (Transform c in _children)
        {
            if (c.GameObject.Name == name) return c;
            Transform? r = c.FindDeep(name);
            if (r is not null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Slash-separated path from the root, for log lines.</summary>
    public string GetPath() => _parent is null ? Name : _parent.GetPath() + "/" + Name;

    /// <summary>Parents a transform of a copy that is not in the scene yet (no root bookkeeping, no moments).</summary>
    internal void SetParentDetached(Transform parent)
    {
        // The local pose is kept. The caller must pass a transform that has no parent yet, since
        // no old child list is updated and there is no check for cycles.
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Unlinks without adding the object to the roots or calling OnParentChanged, as a reparenting
    /// to null would. Its own children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Goes through the whole subtree even where it is dirty already, because Version and
    /// WatchedMoves must record this change too. The cost of a move therefore grows with the number
    /// of descendants.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        // Counts marks, not distinct objects: moving a parent over three children with static
        // colliders adds 3.
        if (StaticColliders > 0) WatchedMoves++;
        PropagateDirtyToChildren();
    }

    private void PropagateDirtyToChildren()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        // A clean transform can be used without asking its parent, since a change to an ancestor
        // marks all descendants dirty.
        if (!_dirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Must come first, as the lines below read the parent's cached fields directly.
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            // A parent at (10,0,0) with scale 2 and no rotation puts a child at local (1,0,0) at
            // world (12,0,0); a child scale of 3 becomes 6.
            _worldPosition = Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation) + _parent._worldPosition;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first. With the
        // translation further left, the position would be scaled and rotated as well.
        _localToWorld = Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        _dirty = false;
    }
}
