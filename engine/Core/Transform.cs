using System.Numerics;

namespace PocketParty.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, with cached world values.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    // When this transform itself last changed, from one counter for all transforms: a descendant's version is the
    // newest stamp on its chain, so a move touches one transform instead of its whole subtree.
    private long _stamp = NextStamp();
    private bool _changedFlag = true;
    private long _versionAtClear = long.MinValue;
    private static long s_stamps;
    internal readonly List<Transform> children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Set whenever the world placement changes; systems that mirror transforms clear it.</summary>
    public bool HasChanged
    {
        get => _changedFlag || Version != _versionAtClear;
        set
        {
            _changedFlag = value;
            if (!value) _versionAtClear = Version;
        }
    }

    /// <summary>
    /// Grows whenever the world placement may have changed (this transform or a parent moved, or it was
    /// re-parented); lets mirrors (physics bodies) tell code moves from their own by comparing values.
    /// </summary>
    public long Version
    {
        get
        {
            long v = _stamp;
            for (var p = Parent; p != null; p = p.Parent)
                if (p._stamp > v) v = p._stamp;
            return v;
        }
    }

    private static long NextStamp() => System.Threading.Interlocked.Increment(ref s_stamps);

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Vector3 Forward
    {
        get => MathUtil.Rotate(Rotation, Vector3.UnitZ);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => MathUtil.Rotate(Rotation, Vector3.UnitX);
    public Vector3 Up => MathUtil.Rotate(Rotation, Vector3.UnitY);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => MathUtil.Rotate(Rotation, local);
    public Vector3 InverseTransformDirection(Vector3 world) => MathUtil.Rotate(Quaternion.Inverse(Rotation), world);

    /// <summary>Moves by <paramref name="delta"/> along this object's own axes or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Rotates by Euler degrees about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Position = point + MathUtil.Rotate(q, Position - point);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene?.roots.Remove(GameObject);

        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            GameObject.Scene?.roots.Add(GameObject);
        }

        if (worldPositionStays)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        if (parent != null) GameObject.MoveToScene(parent.GameObject.Scene);
        GameObject.World.Lifecycle.RefreshObject(GameObject);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.roots.IndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) RemoveFrom(Parent.children, this);
        Parent = null;
    }

    /// <summary>Removes <paramref name="item"/> from <paramref name="list"/>; a tree is torn down from its last child, so that end is looked at first.</summary>
    internal static void RemoveFrom<T>(List<T> list, T item) where T : class
    {
        int last = list.Count - 1;
        if (last >= 0 && ReferenceEquals(list[last], item)) list.RemoveAt(last);
        else list.Remove(item);
    }

    private void MarkDirty()
    {
        _stamp = NextStamp();
        // A dirty transform's whole subtree is dirty already (a child refreshes only after its parent).
        if (_dirty) return;
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c._dirty) continue;
            c._dirty = true;
            c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent != null)
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }
}
