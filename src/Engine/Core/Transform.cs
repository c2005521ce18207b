using System.Numerics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// Placement of an object: local position, rotation as Euler degrees (x, y, z) and scale,
/// relative to the parent. Rotation order is z, then x, then y, so a turn of 180 degrees
/// about y mirrors a fighter to face left while its z tilt keeps its sense on screen; that turn is
/// exact (x and z change sign and nothing else), so facing is a sign. World placements are worked
/// out in the engine's own arithmetic (<see cref="Placement"/>, <see cref="Rotations"/>), which gives
/// the same bits on every machine, as a match needs.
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
        set { _localEuler = value; _localRotation = Rotations.FromEuler(value); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Rotations.Normalize(value); _localEuler = Rotations.ToEuler(_localRotation); }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Rotations.Then(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Rotations.Then(value, Rotations.Inverse(Parent.Rotation));
    }

    /// <summary>World rotation as Euler degrees; for a root object exactly the angles that were set.</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null ? _localEuler : Rotations.ToEuler(Rotation);
        set { if (Parent == null) LocalEulerAngles = value; else Rotation = Rotations.FromEuler(value); }
    }

    /// <summary>Local to world: scale, rotation and position of this object, then of each parent in turn.</summary>
    public Placement World
    {
        get
        {
            var local = Placement.Of(LocalPosition, _localRotation, LocalScale);
            return Parent == null ? local : local.Then(Parent.World);
        }
    }

    /// <summary>Local to world as a matrix in System.Numerics row-vector convention (v * M), for drawing.</summary>
    public Matrix4x4 LocalToWorld => World.ToMatrix();

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.World.Point(LocalPosition);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // under a parent scaled to nothing every local place is the same world place: keep it
            if (Parent.World.InversePoint(value, out var local)) LocalPosition = local;
        }
    }

    /// <summary>A point of this object's own frame in world coordinates.</summary>
    public Vector3 TransformPoint(Vector3 local) => World.Point(local);

    /// <summary>World scale along the object's own axes (sign kept, so mirrors show).</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Right => Rotations.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => Rotations.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Forward => Rotations.Rotate(Vector3.UnitZ, Rotation);

    /// <summary>Moves by an offset given in the object's own frame (turned by its world rotation).</summary>
    public void Translate(Vector3 offset) => Position += Rotations.Rotate(offset, Rotation);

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
}
