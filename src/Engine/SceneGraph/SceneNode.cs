using System.Numerics;

namespace Volley.Engine.SceneGraph;

/// <summary>
/// The placement of a scene object: local position, rotation (kept as the Euler angles that were
/// set, see <see cref="Euler"/>) and scale relative to the parent node, the parent, and the
/// ordered children. World values are derived from the chain of parents and cached until a node
/// above changes. Main thread only, except that world positions may be read from worker threads
/// while nothing changes (parallel node jobs).
/// </summary>
public sealed class SceneNode : EngineObject
{
    // Only read, never changed: the children of every node that has none (most nodes are leaves).
    private static readonly List<SceneNode> s_noChildren = new();

    // Made at the first child.
    private List<SceneNode>? _children;
    private SceneNode? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _worldDirty = true;
    // The inverse of the world matrix, which only parents use (a child placed in world space is
    // placed through its parent's): made with the first child, so that most nodes, leaves, carry none.
    private Inverse? _inverse;
    private Action<Vector3>? _positionSetter;
    private Action<Vector3>? _localPositionSetter;
    private Action<Vector3>? _localScaleSetter;

    // Setters for tweens, made once per node: a projectile or effect is moved again and again.
    internal Action<Vector3> PositionSetter => _positionSetter ??= p => Position = p;

    internal Action<Vector3> LocalPositionSetter => _localPositionSetter ??= p => LocalPosition = p;

    internal Action<Vector3> LocalScaleSetter => _localScaleSetter ??= s => LocalScale = s;

    internal SceneNode(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public SceneNode? Parent => _parent;

    public int ChildCount => _children?.Count ?? 0;

    public SceneNode GetChild(int index) => (_children ?? s_noChildren)[index];

    public IReadOnlyList<SceneNode> Children => (IReadOnlyList<SceneNode>?)_children ?? Array.Empty<SceneNode>();

    /// <summary>The children for reading only (a shared empty list when there are none).</summary>
    internal List<SceneNode> ChildList => _children ?? s_noChildren;

    /// <summary>The topmost ancestor (this node when it has no parent).</summary>
    public SceneNode Root
    {
        get
        {
            var n = this;
            while (n._parent != null)
                n = n._parent;
            return n;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.Normalize(_localEuler);
        set
        {
            _localEuler = value;
            _localRotation = Euler.ToQuaternion(value);
            MarkDirty();
        }
    }

    /// <summary>
    /// Whether the Euler angles of this node are its local ones: no ancestor is rotated. Reads
    /// nothing but the chain's local rotations, so it may be asked from several threads while
    /// nothing changes the tree.
    /// </summary>
    internal bool EulerIsLocal => _parent == null || IsUnrotatedChain(_parent);

    /// <summary>The local Euler angles as stored, not brought into [0, 360).</summary>
    internal Vector3 RawLocalEuler => _localEuler;

    /// <summary>
    /// Sets the local Euler angles with their rotation worked out beforehand: the same as
    /// <see cref="LocalEulerAngles"/> when <paramref name="rotation"/> is
    /// <c>Euler.ToQuaternion(<paramref name="euler"/>)</c>.
    /// </summary>
    internal void SetLocalEuler(Vector3 euler, Quaternion rotation)
    {
        _localEuler = euler;
        _localRotation = rotation;
        MarkDirty();
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A zero or broken quaternion is no rotation; normalising it would spread NaN below.
            float length = value.LengthSquared();
            _localRotation = float.IsFinite(length) && length > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
            _localEuler = Euler.FromQuaternion(_localRotation);
            MarkDirty();
        }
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

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_parent == null)
                return _localPosition;
            EnsureWorld();
            return _worldMatrix.Translation;
        }
        set
        {
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_parent == null)
                return _localRotation;
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            if (_parent == null)
            {
                LocalRotation = value;
                return;
            }
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (EulerIsLocal)
                return Euler.Normalize(_localEuler);
            return Euler.FromQuaternion(Rotation);
        }
        set
        {
            if (EulerIsLocal)
            {
                LocalEulerAngles = value;
                return;
            }
            Rotation = Euler.ToQuaternion(value);
        }
    }

    /// <summary>World scale, ignoring any shear that rotated parents may add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent == null)
                return _localScale;
            EnsureWorld();
            return _lossyScale;
        }
    }

    /// <summary>The node's +z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inverse = EnsureInverse();
        if (inverse.State == 2)
            return world - Position;
        return Vector3.Transform(world, inverse.Matrix);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Place among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent != null)
                return _parent.ChildList.IndexOf(this);
            var scene = SceneObject.Scene;
            return scene == null ? 0 : scene.RootList.IndexOf(this);
        }
        set
        {
            var list = _parent != null ? _parent._children : SceneObject.Scene?.RootList;
            if (list == null)
                return;
            int current = list.IndexOf(this);
            if (current < 0)
                return;
            list.RemoveAt(current);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>True when this node is <paramref name="other"/> or lies anywhere below it.</summary>
    public bool IsUnder(SceneNode other)
    {
        for (var n = this; n != null; n = n._parent)
        {
            if (ReferenceEquals(n, other))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Makes <paramref name="parent"/> (null: the scene root) this node's parent, as its last child;
    /// naming the current parent again only moves the node to the end of its siblings. With
    /// <paramref name="keepWorldPosition"/> the world position, rotation and scale stay as they were
    /// (Euler angles set on the node stay exactly as set while neither old nor new parents rotate);
    /// otherwise the local values stay and the world ones follow the new parent. The object's
    /// active state follows the new parent, with the hooks that go with it.
    /// </summary>
    public void SetParent(SceneNode? parent, bool keepWorldPosition = true)
    {
        SceneObject.ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent))
        {
            var siblings = parent != null ? parent._children : SceneObject.Scene?.RootList;
            if (siblings != null && siblings.Remove(this))
                siblings.Add(this);
            return;
        }
        if (parent != null && parent.IsUnder(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        if (parent != null && !ReferenceEquals(parent.SceneObject.Scene, SceneObject.Scene))
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{parent.Name}' of another scene.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        bool eulerIsWorld = false;
        if (keepWorldPosition)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
            eulerIsWorld = EulerIsLocal;
        }

        Detach();
        AttachRaw(parent);

        if (keepWorldPosition)
        {
            if (parent == null || IsUnrotatedChain(parent))
            {
                // No rotation above, old or new: the Euler angles as set are the world ones.
                _localRotation = worldRot;
                if (!eulerIsWorld)
                    _localEuler = Euler.FromQuaternion(worldRot);
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localEuler = Euler.FromQuaternion(_localRotation);
            }
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        SceneObject.RefreshActiveState();
    }

    internal void Detach()
    {
        if (_parent != null)
            _parent._children?.Remove(this);
        else
            SceneObject.Scene?.RootList.Remove(this);
        _parent = null;
    }

    /// <summary>Attaches a node that has no parent (a fresh or just detached one) as the last child or root, without any world-position bookkeeping.</summary>
    internal void AttachRaw(SceneNode? parent)
    {
        _parent = parent;
        if (parent != null)
        {
            if (parent._children == null)
            {
                parent._children = new List<SceneNode>();
                parent._inverse ??= new Inverse();
            }
            parent._children.Add(this);
        }
        else
        {
            SceneObject.Scene?.RootList.Add(this);
        }
        MarkDirty();
    }

    internal void CopyLocalFrom(SceneNode other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static bool IsUnrotatedChain(SceneNode? node)
    {
        for (var n = node; n != null; n = n._parent)
        {
            if (n._localRotation != Quaternion.Identity)
                return false;
        }
        return true;
    }

    /// <summary>Navigation agents of this node's object registered with a world's navigation. Main thread only.</summary>
    internal int RegisteredAgents;

    /// <summary>Colliders of this node's object registered with a world's physics. Main thread only.</summary>
    internal int RegisteredColliders;

    /// <summary>Mesh renderers of this node's object registered with a world's rendering. Main thread only.</summary>
    internal int RegisteredRenderers;

    /// <summary>
    /// Whether this node's world placement may be read from a job thread while the other job
    /// threads read only nodes for which this is true as well: no other registered mesh renderer
    /// draws from this node or from one above it, so the read writes to no node but this one, and
    /// the parent's placement is up to date (a clean node has only clean ancestors), so the read
    /// only reads above. Reads only main-thread state that jobs do not change, so it may be asked
    /// from job threads during such reads.
    /// </summary>
    internal bool ReadableByOneRendererJob =>
        !SharesOrLiesUnder(Registrations.Renderers) && (_parent == null || !_parent._worldDirty);

    /// <summary>The kinds of component whose registrations a node counts.</summary>
    internal enum Registrations { Agents, Colliders, Renderers }

    /// <summary>
    /// Whether, for one of the components of <paramref name="kind"/> registered on this node,
    /// another one's node is this one or lies above it: more than one is registered here, or any on
    /// an ancestor. Reads only main-thread state that jobs do not change.
    /// </summary>
    internal bool SharesOrLiesUnder(Registrations kind)
    {
        if (Registered(this, kind) > 1)
            return true;
        for (var up = _parent; up != null; up = up._parent)
        {
            if (Registered(up, kind) > 0)
                return true;
        }
        return false;
    }

    private static int Registered(SceneNode node, Registrations kind) => kind switch
    {
        Registrations.Colliders => node.RegisteredColliders,
        Registrations.Renderers => node.RegisteredRenderers,
        _ => node.RegisteredAgents,
    };

    /// <summary>
    /// Whether reading this node's world placement, or setting its world position, reads its
    /// ancestors without bringing any of them up to date (see <see cref="PrepareAncestors"/>).
    /// </summary>
    internal bool AncestorsReady => _parent == null || (!_parent._worldDirty && _parent._inverse is { State: not 0 });

    /// <summary>
    /// Brings the world placement of this node's ancestors, and its parent's inverse, up to date.
    /// Afterwards, while nothing else changes the tree, reading this node's world placement or
    /// setting its world position and rotation writes to no node but this one and its descendants,
    /// so nodes of which none lies under another may be read and placed from several threads at
    /// once. Main thread only.
    /// </summary>
    internal void PrepareAncestors()
    {
        _parent?.EnsureInverse();
    }

    /// <summary>Brings the world matrix and its inverse up to date.</summary>
    private Inverse EnsureInverse()
    {
        EnsureWorld();
        // A parent has its inverse's holder from its first child on.
        var inverse = _inverse ??= new Inverse();
        if (inverse.State == 0)
            inverse.State = Matrix4x4.Invert(_worldMatrix, out inverse.Matrix) ? (byte)1 : (byte)2;
        return inverse;
    }

    private void MarkDirty()
    {
        // A clean node has only clean ancestors, so a dirty node's subtree is dirty already.
        if (_worldDirty)
            return;
        _worldDirty = true;
        if (_children == null)
            return;
        foreach (var child in _children)
            child.MarkDirty();
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same bits as the product of the
    /// three matrices (every term that product adds is an exact zero), for a fraction of the work.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
            return;
        var local = LocalMatrix(_localPosition, _localRotation, _localScale);
        if (_parent == null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            // Most parents (pools, the scene's holders) sit at the origin unturned and unscaled;
            // the product with an identity matrix is the matrix itself, bit for bit.
            _worldMatrix = _parent._worldMatrix.IsIdentity ? local : local * _parent._worldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
        if (_inverse != null)
            _inverse.State = 0;
    }

    // Worked out at the first use after the world matrix changed: units placed in world space
    // under one container all use the container's.
    private sealed class Inverse
    {
        public Matrix4x4 Matrix;
        public byte State; // 0 not known, 1 known, 2 the matrix has no inverse
    }
}
