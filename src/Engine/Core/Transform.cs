using System.Numerics;

namespace Bowling.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, with children in order.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject gameObject { get; }

    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? parent { get; private set; }

    /// <summary>Increases whenever this transform's pose is set from outside the physics write-back.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Number of children.</summary>
    public int childCount => _children.Count;

    /// <summary>The children, in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost transform above this one (itself at the root).</summary>
    public Transform root => parent is null ? this : parent.root;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => parent is null ? _localPosition : parent.TransformPoint(_localPosition);
        set { _localPosition = parent is null ? value : parent.InverseTransformPoint(value); Touch(); }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get => parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set
        {
            _localRotation = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
            Touch();
        }
    }

    /// <summary>World scale, ignoring rotation shear.</summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    /// <summary>Euler angles in degrees of the world rotation.</summary>
    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    /// <summary>The object's forward axis (+z) in the world.</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    /// <summary>The object's right axis (+x) in the world.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    /// <summary>The object's up axis (+y) in the world.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local to world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    /// <summary>A point in this object's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 p) =>
        position + Vector3.Transform(p * lossyScale, rotation);

    /// <summary>A world point, in this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var s = lossyScale;
        var local = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
        return new Vector3(Safe(local.X, s.X), Safe(local.Y, s.Y), Safe(local.Z, s.Z));
    }

    /// <summary>A direction in this object's space, in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>Rotates about an axis of this object's own frame by an angle in degrees.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        localRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * Mathf.Deg2Rad);

    /// <summary>Rotates by Euler angles in degrees about this object's own axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = _localRotation * Mathf.Euler(x, y, z);

    /// <summary>Sets the world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>Moves under a new parent (null: to the scene root), keeping the world pose unless told not to.</summary>
    /// <summary>Moves this transform to the end of its parent's children (drawn last, so on top).</summary>
    public void SetAsLastSibling()
    {
        if (parent is null || parent._children[^1] == this) return;
        parent._children.Remove(this);
        parent._children.Add(this);
        Touch();
    }

    /// <summary>Moves the object under <paramref name="newParent"/> (null: to the root), keeping its world pose when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = position;
        var worldRot = rotation;
        var wasActive = gameObject.activeInHierarchy;
        parent?._children.Remove(this);
        if (parent is null) gameObject.Scene?.RemoveRoot(gameObject);
        parent = newParent;
        if (newParent is null) gameObject.Scene?.AddRoot(gameObject);
        else
        {
            newParent._children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.Scene);
        }
        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * worldRot);
        }
        Touch();
        gameObject.HierarchyActiveMayHaveChanged(wasActive);
    }

    /// <summary>The direct child of that name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.gameObject.name == name) return c;
        return null;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>Writes a pose computed by the simulation without counting it as a teleport.</summary>
    public void SetWorldPoseFromSimulation(Vector3 worldPosition, Quaternion worldRotation)
    {
        var v = PoseVersion;
        position = worldPosition;
        rotation = worldRotation;
        PoseVersion = v;
        TouchChildren();
    }

    private void Touch()
    {
        PoseVersion++;
        TouchChildren();
    }

    private void TouchChildren()
    {
        foreach (var c in _children) c.Touch();
    }

    private static float Safe(float v, float s) => s == 0f ? 0f : v / s;

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of Mathf.Euler (yaw about y, pitch about x, roll about z).
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm(pitch * Mathf.Rad2Deg), Norm(yaw * Mathf.Rad2Deg), Norm(roll * Mathf.Rad2Deg));
    }

    private static float Norm(float deg) => deg < 0f ? deg + 360f : deg;
}
