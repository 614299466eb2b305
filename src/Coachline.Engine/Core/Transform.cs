/*
 * Holds an object's place in the hierarchy and converts between local and world space. The local
 * position, rotation and scale are the stored truth; world values are derived through the parents,
 * and world setters convert back to local ones. Each change goes through MarkDirty, which flags
 * the whole subtree, and localToWorld rebuilds a matrix when it is next read. Relinking in
 * SetParentInternal also refreshes whether the object is shown, since that depends on its parents.
 */
using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent. Left-handed like most game engines:
/// +X right, +Y up, +Z forward. The world matrix is cached and invalidated down the hierarchy.
/// </summary>
public sealed class Transform
{
    public readonly SceneObject sceneObject;
    internal Transform? _parent;
    /// <summary>
    /// The other side of _parent; SetParentInternal changes the two together.
    /// </summary>
    internal readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Valid just while _dirty is false, so read it through localToWorld.
    /// </summary>
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _dirty = true;
    /// <summary>Bumped on every change of this transform or one of its parents; renderers and physics use it to skip unchanged objects.</summary>
    public int version { get; private set; }

    internal Transform(SceneObject go) { sceneObject = go; }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> children => _children;
    public string name => sceneObject.name;

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public void SetParent(Transform? p, bool keepWorldPose = true) => SetParentInternal(p, keepWorldPose);

    internal void SetParentInternal(Transform? p, bool keepWorld)
    {
        if (p == _parent) return;
        // Walks up from the new parent, which also catches p being this transform. A loop in the
        // hierarchy would make root and MarkDirty run without end.
        for (var q = p; q != null; q = q._parent)
            if (q == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before relinking, because these getters go through the current parent.
        if (keepWorld) { wp = position; wr = rotation; ws = worldScale; }
        _parent?._children.Remove(this);
        _parent = p;
        p?._children.Add(this);
        if (keepWorld)
        {
            // The setters now convert through the new parent. Without keepWorld the local values
            // stand, so the object moves with its new parent.
            position = wp; rotation = wr;
            var ps = p?.worldScale ?? Vector3.One;
            // World scale 2 under a parent scaled 4 gives local scale 0.5 on that axis.
            localScale = new Vector3(ws.X / Nz(ps.X), ws.Y / Nz(ps.Y), ws.Z / Nz(ps.Z));
        }
        // Needed even when no setter ran above, since a new parent alone changes the world matrix.
        MarkDirty();
        sceneObject.RefreshShown();
    }

    /// <summary>
    /// Replaces a divisor near zero with 1, so a flattened parent doesn't produce an infinite
    /// scale.
    /// </summary>
    static float Nz(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;

    void MarkDirty()
    {
        _dirty = true;
        version++;
        // Doesn't stop at children that are already dirty, because their version must still go up
        // with each change.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    public Matrix4x4 localToWorld
    {
        get
        {
            if (_dirty)
            {
                // Vectors are rows here, so factors apply left to right: scale, rotate, move, then
                // the parent. A child at X 1 under a parent at X 10 scaled 2 lands at X 12.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.localToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on each write, so repeated turns don't let rounding errors build up into scaling.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : localToWorld.Translation;
        set
        {
            if (_parent == null) localPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.localToWorld, out var inv);
                // World X 14 under an unrotated parent at X 10 scaled 2 becomes local X 2.
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        // Quaternion products apply the right factor first, so the local turn comes before the
        // parent's, the reverse of the matrix order in localToWorld.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 worldScale
    {
        get
        {
            var s = _localScale;
            // Multiplies axis by axis and takes no account of rotations between the levels.
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 angles { get => MathUtil.ToEuler(rotation); set => rotation = MathUtil.Euler(value); }
    public Vector3 localAngles { get => MathUtil.ToEuler(localRotation); set => localRotation = MathUtil.Euler(value); }

    /// <summary>
    /// Unit length, as scale plays no part in rotation.
    /// </summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPose(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>
    /// Points take the full matrix with scale and position; directions take the rotation alone and
    /// keep their length.
    /// </summary>
    public Vector3 ToWorldPoint(Vector3 local) => Vector3.Transform(local, localToWorld);
    public Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 ToLocalPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 ToLocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/> (pitch included).</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Rotates by Euler angles in degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, RelativeTo space = RelativeTo.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; the world case multiplies on
        // the left.
        if (space == RelativeTo.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, RelativeTo space = RelativeTo.Self) => Rotate(new Vector3(x, y, z), space);

    public void Translate(Vector3 delta, RelativeTo space = RelativeTo.Self)
    {
        // Follows the object's own axes but in world units: a delta of 1 moves it 1 unit whatever
        // its scale.
        if (space == RelativeTo.Self) position += ToWorldDirection(delta);
        else position += delta;
    }

    public Transform? Find(string childPath)
    {
        var t = this;
        // Goes down one level per part, takes the first child with exactly that name, hidden or
        // not, and gives null as soon as a part is missing.
        foreach (var part in childPath.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.sceneObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }
}

public enum RelativeTo { Self, World }
