using System.Numerics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// Placement of an object: local position, rotation as Euler degrees (x, y, z) and scale,
/// relative to the parent. Rotation order is z, then x, then y, so a turn of 180 degrees
/// about y mirrors a fighter to face left while its z tilt keeps its sense on screen.
/// </summary>
public sealed class Transform
{
    Vector3 _localEuler;
    Quaternion _localRotation = Quaternion.Identity;

    public GameObject GameObject { get; }
    public Transform Parent { get; private set; }
    public List<Transform> Children { get; } = new();

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; _localRotation = FromEuler(value); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _localEuler = ToEuler(_localRotation); }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World rotation as Euler degrees; for a root object exactly the angles that were set.</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null ? _localEuler : ToEuler(Rotation);
        set { if (Parent == null) LocalEulerAngles = value; else Rotation = FromEuler(value); }
    }

    /// <summary>Local to world, in System.Numerics row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(LocalPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>World scale along the object's own axes (sign kept, so mirrors show).</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Moves by an offset given in the object's own frame (turned by its world rotation).</summary>
    public void Translate(Vector3 offset) => Position += Vector3.Transform(offset, Rotation);

    /// <summary>Moves by an offset given in world axes.</summary>
    public void TranslateWorld(Vector3 offset) => Position += offset;

    public void SetParent(Transform parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        var world = Position;
        Parent?.Children.Remove(this);
        Parent = parent;
        parent?.Children.Add(this);
        if (keepWorldPosition) Position = world;
    }

    /// <summary>Placement for a match snapshot: both rotation forms, so neither is rounded through the other.</summary>
    internal void SyncState(MatchSnapshot s)
    {
        LocalPosition = s.Value(LocalPosition);
        s.Sync(ref _localEuler);
        s.Sync(ref _localRotation);
        LocalScale = s.Value(LocalScale);
    }

    /// <summary>Puts the object back under a parent, among its siblings in creation order (a restore).</summary>
    internal void Reattach(Transform parent)
    {
        if (parent == Parent) return;
        Parent?.Children.Remove(this);
        Parent = parent;
        if (parent == null) return;
        parent.Children.Add(this);
        parent.Children.Sort(static (a, b) => a.GameObject.Serial.CompareTo(b.GameObject.Serial));
    }

    public Transform Find(string name)
    {
        foreach (var child in Children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);

    public static Vector3 ToEuler(Quaternion q)
    {
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch / Deg), Wrap(yaw / Deg), Wrap(roll / Deg));
    }

    static float Wrap(float degrees) => degrees < 0f ? degrees + 360f : degrees;
}
