/*
 * Keeps a tree of transforms, each storing only its pose relative to its parent. World poses are
 * not cached: the getters walk up the parents on each read, and the world setters convert back
 * through the current parent before storing. A transform without a parent is a root, listed by its
 * game object in the current world's Roots unless it is a template. SetParent, MoveTo and
 * DetachForDestroy must keep the parent link and the parent's child list in step. Local positions
 * pass through a virtual pair of methods so that rectangle transforms can derive theirs.
 */
using System.Collections;
using System.Numerics;

namespace Platform;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// List order is sibling order, and a transform in this list has its _parent pointing back
    /// here.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? World.Current.Roots.IndexOf(gameObject) : _parent._children.IndexOf(this);

    /// <summary>
    /// Moves this transform among its siblings; a root is left where it is.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
            return;
        var list = _parent._children;
        list.Remove(this);
        // The count is read after the removal, so with three siblings the highest index is 2 and
        // int.MaxValue lands at the end instead of throwing.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself; null gives false
    /// because the loop ends before comparing it.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves this transform under another parent, or to the roots for null. With worldPositionStays
    /// the world pose is kept and the local one recomputed; without it the local values stay and
    /// the object may jump in the world.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent))
            return;
        // A cycle would make every walk up the parents endless. IsChildOf is also true for the
        // transform itself, so parenting to itself is refused here too.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError("Cannot parent an object to itself or to one of its children: " + name);
            return;
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // These getters read through _parent, so they must run before the link changes.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        var world = World.Current;
        if (_parent is null)
            world.Roots.Remove(gameObject);
        else
            _parent._children.Remove(this);
        _parent = newParent;
        // Needed even when the world pose is not kept, since no pose setter runs in that case.
        PoseVersion++;
        if (newParent is null)
        {
            // Template objects stay outside the scenes.
            if (!gameObject.IsTemplate)
            {
                gameObject.OwnerScene = SceneManager.GetActiveScene();
                world.Roots.Add(gameObject);
            }
        }
        else
        {
            newParent._children.Add(this);
        }
        if (worldPositionStays)
        {
            // The setters convert through _parent, which already is the new parent.
            position = worldPos;
            rotation = worldRot;
            var ps = _parent?.lossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 gives a local scale of 0.5.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            // The scale was written straight to its field, past the setter that counts the change.
            PoseVersion++;
        }
        OnParentChanged();
        gameObject.RefreshActivation();
        MonoBehaviour.NotifyHierarchy(this, parentChanged: true, canvasChanged: true);
    }

    /// <summary>Runs after the transform moved to another parent, before the object's activation is refreshed.</summary>
    internal virtual void OnParentChanged()
    {
    }

    /// <summary>The local position as stored; rectangle transforms derive it from their anchors.</summary>
    internal virtual Vector3 GetLocalPosition() => _localPosition;

    internal virtual void SetLocalPosition(Vector3 value)
    {
        _localPosition = value;
        PoseVersion++;
    }

    /// <summary>
    /// Counts every change of any plain transform's local pose or parent, so world shapes computed from poses
    /// (a collider's) can be reused until something moves. Rectangle transforms place themselves by layout and do not count.
    /// </summary>
    internal static long PoseVersion;

    /// <summary>Hands this transform's place in the hierarchy and its local pose to <paramref name="replacement"/>.</summary>
    internal void MoveTo(Transform replacement)
    {
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        // Uses the virtual accessors, as either side may derive its position instead of storing
        // it.
        replacement.SetLocalPosition(GetLocalPosition());
        replacement._parent = _parent;
        PoseVersion++;
        // Writing into the same slot keeps the sibling order; removing and adding would move the
        // replacement to the end.
        if (_parent is not null)
            _parent._children[_parent._children.IndexOf(this)] = replacement;
        // Children are relinked directly, without SetParent, so their local poses stay as they are
        // and no hierarchy notifications run.
        foreach (var child in _children)
        {
            child._parent = replacement;
            replacement._children.Add(child);
        }
        // Cleared only after the loop, because changing a list while enumerating it throws.
        _children.Clear();
        _parent = null;
    }

    /// <summary>
    /// Unlinks this transform from its parent or the roots, without the pose conversion and
    /// notifications of SetParent. Its own children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is null)
            World.Current.Roots.Remove(gameObject);
        else
            _parent._children.Remove(this);
        _parent = null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children only, and the first match is final: for
        // "a/b" with two children named "a", only the first one is searched for "b".
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public Vector3 localPosition
    {
        get => GetLocalPosition();
        set => SetLocalPosition(value);
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Keeps the rotation at unit length, so rounding errors from many small turns do not
            // build up.
            _localRotation = Quaternion.Normalize(value);
            PoseVersion++;
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseVersion++;
        }
    }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set
        {
            _localRotation = EulerAngles.ToQuaternion(value);
            PoseVersion++;
        }
    }

    /// <summary>Row-vector matrix from local to world space (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(GetLocalPosition());
            // Recurses up to the root on each read, so the cost grows with depth; keep the result
            // when converting many points.
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A scale of 0 on an axis leaves no inverse; the identity then makes world and local
    /// coordinates the same.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent is null ? GetLocalPosition() : Vector3.Transform(GetLocalPosition(), _parent.localToWorldMatrix);
        set => SetLocalPosition(_parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix));
    }

    public Quaternion rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's. The
        // setter undoes the parent's turn in the same order.
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.rotation);
        set => localRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// Multiplied axis by axis, without regard to rotations between the levels: a scale of (1, 3,
    /// 1) under a parent of 2 gives (2, 6, 2).
    /// </summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>
    /// Only the rotation is applied, so scale and position do not affect the result and the length
    /// is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>
    /// Adds to the local position, so the move follows the parent's axes, not this transform's own.
    /// </summary>
    public void Translate(Vector3 translation) => SetLocalPosition(GetLocalPosition() + translation);

    /// <summary>
    /// The new turn comes first and the existing rotation after it, which makes it a turn about the
    /// object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulers) => localRotation = Quaternion.Concatenate(EulerAngles.ToQuaternion(eulers), _localRotation);

    /// <summary>Turns the forward axis towards <paramref name="worldPosition"/>, the up axis leaning to world up; nothing when the point is here.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // The length is squared, so the limit is a distance of about 0.000001; closer points give
        // no usable direction and the rotation stays.
        if (dir.LengthSquared() >= 1e-12f)
            rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>
    /// Walks the direct children on the live list. Reparenting or reordering them inside a foreach
    /// makes its next step throw, so loop over a copy for that.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// A zero divisor returns the value undivided, which keeps infinities and NaN out of the scale.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
