namespace Gravemarch.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Y is up and +Z is
/// forward; world values are cached and refreshed when an ancestor moves.
/// </summary>
public class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentT;
    private readonly List<Transform> children = new(0);
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;
    private bool worldDirty = true;

    private int ownVersion;

    /// <summary>
    /// Grows on every change of this transform or an ancestor; lets caches notice movement.
    /// Summed up the chain when read, so a move never has to visit the subtree to bump it.
    /// </summary>
    public int version
    {
        get
        {
            int v = 0;
            for (var t = this; t is not null; t = t.parentT) v += t.ownVersion;
            return v;
        }
    }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentT is not null) t = t.parentT;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parentT is null) localPosition = value;
            else
            {
                Matrix4x4.Invert(parentT.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            localRotation = parentT is null ? value : Quaternion.Inverse(parentT.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 lossyScale => parentT is null ? localScl : parentT.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.position);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new InvalidOperationException("an object cannot be its own parent");
        for (var p = newParent; p is not null; p = p.parentT)
        {
            if (p == this) throw new InvalidOperationException("cannot parent an object under its own child");
        }
        if (ReferenceEquals(newParent, parentT)) return;
        int oldVersion = version;
        var worldPos = position;
        var worldR = rotation;
        var worldS = lossyScale;
        var host = GameHost.Current;
        if (parentT is null) host.UnregisterRoot(gameObject);
        else parentT.children.Remove(this);
        parentT = newParent;
        if (newParent is null) host.RegisterRoot(gameObject);
        else newParent.children.Add(this);
        // The new chain may sum lower than the old one; a cache must still see a change.
        int chain = version - ownVersion;
        if (chain + ownVersion <= oldVersion) ownVersion = oldVersion - chain;
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldR;
            var ps = newParent is null ? Vector3.One : newParent.lossyScale;
            localScale = new Vector3(Div(worldS.X, ps.X), Div(worldS.Y, ps.Y), Div(worldS.Z, ps.Z));
        }
        MarkDirty();
        bool parentActive = newParent is null || newParent.gameObject.activeInHierarchyFlag;
        if (!gameObject.underConstruction) host.PropagateActivation(gameObject, gameObject.activeSelfFlag && parentActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => parentT is null ? GameHost.Current.RootIndex(gameObject) : parentT.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentT is null) return;
        parentT.children.Remove(this);
        parentT.children.Insert(Math.Clamp(index, 0, parentT.children.Count), this);
        ownVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a relative path of child names ("Panel/btnOk").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var seg = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (seg.SequenceEqual(c.gameObject.name)) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentT)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string GetPath() => parentT is null ? gameObject.name : parentT.GetPath() + "/" + gameObject.name;

    internal List<Transform> ChildList => children;

    internal void DetachFromParentForDestroy()
    {
        if (parentT is not null)
        {
            parentT.children.Remove(this);
            parentT = null;
        }
    }

    private void MarkDirty()
    {
        ownVersion++;
        MarkSubtreeDirty();
    }

    // A child is only refreshed after its parent, so below a dirty node everything is dirty already.
    private void MarkSubtreeDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkSubtreeDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentT is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentT.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentT.rotation * localRot);
        }
        worldDirty = false;
    }
}
