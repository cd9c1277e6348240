using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Position, rotation (Euler degrees, applied Z then X then Y) and scale of an object,
/// relative to its parent. World values compose through the hierarchy. Scales with a zero
/// component are allowed: conversions into such a space give 0 on that axis.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => Parent is null ? this : Parent.Root;
    public string Name => GameObject.Name;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to cache.</summary>
    public int Version { get; private set; }

    public int GetSiblingIndex() => Parent is null ? GameObject.Engine.RootIndexOf(GameObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees as they were set (not normalised), so full turns survive.</summary>
    public Vector3 LocalEulerRaw => _localEuler;

    /// <summary>Local Euler angles in degrees, each normalised into [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(Mathf.Repeat360(_localEuler.X), Mathf.Repeat360(_localEuler.Y), Mathf.Repeat360(_localEuler.Z));
        set { _localEuler = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEuler);
        set { _localEuler = QuaternionToEuler(value); MarkDirty(); }
    }

    // ---- world ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(_localEuler)) * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>True when this transform and every ancestor turn only about the depth axis.</summary>
    private bool IsPlanar => _localEuler.X == 0f && _localEuler.Y == 0f && (Parent is null || Parent.IsPlanar);

    private float PlanarWorldZ => _localEuler.Z + (Parent?.PlanarWorldZ ?? 0f);

    /// <summary>World Euler angles in degrees, each normalised into [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (IsPlanar) return new Vector3(0f, 0f, Mathf.Repeat360(PlanarWorldZ));
            var e = QuaternionToEuler(Rotation);
            return new(Mathf.Repeat360(e.X), Mathf.Repeat360(e.Y), Mathf.Repeat360(e.Z));
        }
        set
        {
            // In the planar case write the difference directly, so angles beyond 360 are kept.
            if (value.X == 0f && value.Y == 0f && (Parent is null || Parent.IsPlanar))
                LocalEulerAngles = new Vector3(0f, 0f, value.Z - (Parent?.PlanarWorldZ ?? 0f));
            else
                Rotation = EulerToQuaternion(value);
        }
    }

    /// <summary>World scale as the product of the local scales (rotation skew ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>World point into this transform's local space; an axis of scale 0 maps to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        p = Vector3.Transform(p, Quaternion.Inverse(EulerToQuaternion(_localEuler)));
        return new Vector3(SafeDiv(p.X, _localScale.X), SafeDiv(p.Y, _localScale.Y), SafeDiv(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    private static float SafeDiv(float v, float s) => s == 0f ? 0f : v / s;

    // ---- hierarchy ----

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var engine = GameObject.Engine;
        Vector3 worldPos = default, worldScale = default, worldEuler = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position; worldRot = Rotation; worldScale = LossyScale; worldEuler = EulerAngles;
        }
        var wasActive = GameObject.ActiveInHierarchy;
        if (Parent is null) engine.RemoveRoot(GameObject); else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) engine.AddRoot(GameObject); else parent._children.Add(this);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            if (worldEuler.X == 0f && worldEuler.Y == 0f && (parent is null || parent.IsPlanar))
                _localEuler = new Vector3(0f, 0f, worldEuler.Z - (parent?.PlanarWorldZ ?? 0f));
            else
                _localEuler = QuaternionToEuler(parent is null ? worldRot : Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Finds a descendant by a name path such as "up/title"; inactive objects are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.GameObject.Name == part && !c.GameObject.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    internal void SetParentForNew(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        foreach (var c in _children) c.MarkDirty();
    }

    // Rotation order Z, then X, then Y, as the game's designs assume.
    public static Quaternion EulerToQuaternion(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Mathf.Deg2Rad, e.X * Mathf.Deg2Rad, e.Z * Mathf.Deg2Rad);

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (pitch about X, yaw about Y, roll about Z).
        var sinP = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinP) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinP) : MathF.Asin(sinP);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * Mathf.Rad2Deg, yaw * Mathf.Rad2Deg, roll * Mathf.Rad2Deg);
    }
}
