using System.Numerics;

namespace Tolva.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the object tree.
/// Rotations read back as Euler angles in degrees in [0, 360), applied z, then x, then y.</summary>
public class Transform : Component
{
    internal Transform? parent;
    internal List<Transform> children = new();
    internal Vector3 localPosition;
    internal Quaternion localRotation = Quaternion.Identity;
    internal Vector3 localScale = Vector3.One;
    /// <summary>Bumped on every change of this transform; the physics facade uses it to see teleports.</summary>
    internal int version;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.ToEuler(localRotation);
        set => LocalRotation = Maths.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Maths.ToEuler(Rotation);
        set => Rotation = Maths.FromEuler(value);
    }

    internal void Touch()
    {
        version++;
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].Touch();
    }

    /// <summary>The matrix from this transform's local space to its parent's (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (Cached(WorldMatrixBit)) return worldMatrix;
            var m = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
            if (Cacheable) { worldMatrix = m; Store(WorldMatrixBit); }
            return m;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (Cached(InverseMatrixBit)) return inverseMatrix;
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            if (Cacheable) { inverseMatrix = inv; Store(InverseMatrixBit); }
            return inv;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            if (Cached(RotationBit)) return worldRotation;
            var q = Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
            if (Cacheable) { worldRotation = q; Store(RotationBit); }
            return q;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    /// <summary>Position and rotation in world space at once, as the two setters would put them, with
    /// one change of version (the physics facade writes every moving body back this way). The parent's
    /// inverse is the one it keeps, so the bodies of one parent share it.</summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        var p = parent;
        if (p == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Vector3.Transform(position, p.WorldToLocalMatrix);
            localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(p.Rotation)));
        }
        Touch();
    }

    /// <summary>World scale, ignoring skew (the product of the local scales up the tree).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent == null) return localScale;
            if (Cached(ScaleBit)) return lossyScale;
            var s = localScale * parent.LossyScale;
            if (Cacheable) { lossyScale = s; Store(ScaleBit); }
            return s;
        }
    }

    // World values computed from this transform and its parents, kept until any of them changes (every
    // change bumps the version of the whole subtree). Only plain transforms up to the root keep them:
    // a rectangle's placement also follows its parent's rectangle.
    const int WorldMatrixBit = 1, InverseMatrixBit = 2, RotationBit = 4, ScaleBit = 8;
    Matrix4x4 worldMatrix, inverseMatrix;
    Quaternion worldRotation;
    Vector3 lossyScale;
    int cacheVersion = -1, cacheBits;

    /// <summary>For a copy whose parent was set directly: its world values are not the original's.</summary>
    internal void ForgetWorldValues() => cacheVersion = -1;

    bool Cached(int bit) => cacheVersion == version && (cacheBits & bit) != 0;

    void Store(int bit)
    {
        if (cacheVersion != version) { cacheVersion = version; cacheBits = 0; }
        cacheBits |= bit;
    }

    bool Cacheable
    {
        get
        {
            for (var t = this; t != null; t = t.parent) if (t.GetType() != typeof(Transform)) return false;
            return true;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta) => Position += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Maths.FromEuler(eulerDegrees), localRotation);

    /// <summary>Turns the transform so that its forward (+z) axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Maths.LookRotation(Vector3.Normalize(dir), worldUp ?? Vector3.UnitY);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (!c.GameObject.destroyed && c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant with the name at any depth, breadth first.</summary>
    public Transform? FindDeep(string name)
    {
        var queue = new Queue<Transform>(children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.Name == name && !t.GameObject.destroyed) return t;
            foreach (var c in t.children) queue.Enqueue(c);
        }
        return null;
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        var roots = GameObject.scene?.roots;
        return roots?.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform under its own child");
        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (parent != null) parent.children.Remove(this);
        else go.scene?.roots.Remove(go);

        parent = newParent;
        Hierarchy.Changed();
        if (newParent != null)
        {
            newParent.children.Add(this);
            var pgo = newParent.GameObject;
            if (pgo.isTemplate != go.isTemplate || pgo.scene != go.scene) Adopt(go, pgo.scene, pgo.isTemplate);
        }
        else if (!go.isTemplate)
        {
            go.scene ??= Runtime.Current.Scenes.SceneForNewObjects;
            go.scene.roots.Add(go);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        Touch();
        bool nowActive = go.ActiveInHierarchy;
        if (wasActive != nowActive) Runtime.Current.Lifecycle.HierarchyActiveChanged(go, nowActive);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Hook for rectangle transforms, whose placement depends on the parent's rectangle.</summary>
    internal virtual void OnParentChanged() { }

    static void Adopt(GameObject go, Scene? scene, bool template)
    {
        go.scene = template ? null : scene;
        go.isTemplate = template;
        foreach (var c in go.Transform.children) Adopt(c.GameObject, scene, template);
    }
}
