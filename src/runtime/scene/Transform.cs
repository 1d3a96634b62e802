namespace Lanes.Runtime;

/// <summary>
/// Where an object is: left-handed, Y up, Z forward. Matrices take row vectors, as <c>System.Numerics</c> does.
/// A subclass that derives its position overrides <see cref="LocalPosition"/> and calls <see cref="Invalidate"/>.
/// </summary>
public partial class Transform : Component
{
    private Vector3 _localPosition;
    private Matrix4x4 _localToWorld;
    private Quaternion _rotation;

    // Whenever this is stale, so is every descendant.
    private bool _stale = true;
    private bool _changed = true;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => Change(ref _localPosition, value);
    }

    [NotSerialized]
    public Quaternion LocalRotation
    {
        get;
        set => Change(ref field, value);
    } = Quaternion.Identity;

    [NotSerialized]
    public Vector3 LocalScale
    {
        get;
        set => Change(ref field, value);
    } = Vector3.One;

    public Vector3 LocalEulerAngles
    {
        get => LocalRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent?.InverseTransformPoint(value) ?? value;
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }
        set =>
            LocalRotation = Quaternion.Normalize(Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The product of the scales up to the root: exact unless a stretched parent has a turned child.</summary>
    public Vector3 WorldScale => Parent is null ? LocalScale : LocalScale * Parent.WorldScale;

    public Vector3 Forward
    {
        get => Rotation * Vector3.UnitZ;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Vector3 Right => Rotation * Vector3.UnitX;
    public Vector3 Up => Rotation * Vector3.UnitY;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>All zero when a scale of zero leaves no way back.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : default;

    /// <summary>Set whenever this or an ancestor moves; only its reader clears it.</summary>
    public bool HasChanged
    {
        get => _changed;
        set
        {
            Refresh();
            _changed = value;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Rotation * local;

    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation) * world;

    public void LookAt(Vector3 point, Vector3? up = null)
    {
        if (point != Position)
            Rotation = Quaternion.LookRotation(point - Position, up);
    }

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 offset) => Position += Rotation * offset;

    /// <summary>Turns about the object's own axes, in degrees.</summary>
    public void Rotate(Vector3 eulerAngles) =>
        LocalRotation = Quaternion.Normalize(LocalRotation * Quaternion.Euler(eulerAngles));

    /// <summary>Drops the cached world values of this transform and its descendants.</summary>
    protected void Invalidate()
    {
        if (_stale)
            return;
        _stale = _changed = true;
        foreach (var child in Children)
            child.Invalidate();
    }

    private void Change<T>(ref T member, T value)
        where T : IEquatable<T>
    {
        if (member.Equals(value))
            return;
        member = value;
        Invalidate();
    }

    private void Refresh()
    {
        if (!_stale)
            return;
        _localToWorld = Matrix4x4.Compose(LocalPosition, LocalRotation, LocalScale);
        _rotation = LocalRotation;
        if (Parent is not null)
        {
            _localToWorld *= Parent.LocalToWorld;
            _rotation = Parent._rotation * _rotation;
        }
        _stale = false;
    }
}
