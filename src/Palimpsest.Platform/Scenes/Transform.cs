using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Scenes;

/// <summary>Where an object is: local placement relative to its parent, the parent and the ordered children.</summary>
public class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition = Vector3.Zero;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    protected internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by slash path ("Background/Bar"); a segment "#N" is child N.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(segment);
            if (current is null) return null;
        }
        return current;
    }

    internal Transform? FindChild(string segment)
    {
        if (segment.Length > 1 && segment[0] == '#' && int.TryParse(segment.AsSpan(1), out var index))
            return index >= 0 && index < children.Count ? children[index] : null;
        foreach (var child in children)
            if (child.SceneObject.Name == segment && !child.SceneObject.IsDestroyed) return child;
        return null;
    }

    public int SiblingIndex
    {
        get => Parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : Parent.children.IndexOf(this);
        set
        {
            if (Parent is null) { SceneObject.Scene?.MoveRoot(SceneObject, value); return; }
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Reparents; with <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant \"{parent.Name}\".");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Detach();
        if (parent is null) SceneObject.Engine.Scenes.AdoptRoot(SceneObject);
        else AttachTo(parent);
        if (keepWorldPlacement)
        {
            Rotation = rotation;
            Position = position;
            var parentScale = Parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        SceneObject.IsTemplate = parent.SceneObject.IsTemplate;
    }

    internal void Detach()
    {
        if (Parent is not null) Parent.children.Remove(this);
        else SceneObject.RootScene?.RemoveRoot(SceneObject);
        Parent = null;
    }

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set => localRotation = value.Normalized; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => localRotation = Parent is null ? value.Normalized : (Quaternion.Inverse(Parent.Rotation) * value).Normalized;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Vector3.Scale(Parent.LossyScale, localScale);

    public Vector3 Forward => Rotation * Vector3.Forward;
    public Vector3 Right => Rotation * Vector3.Right;
    public Vector3 Up => Rotation * Vector3.Up;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.TRS(localPosition, localRotation, localScale);
            return Parent is null ? local : Parent.LocalToWorldMatrix * local;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vector3 TransformPoint(Vector3 point) =>
        Position + Rotation * Vector3.Scale(LossyScale, point);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var local = Quaternion.Inverse(Rotation) * (point - Position);
        var s = LossyScale;
        return new Vector3(Divide(local.X, s.X), Divide(local.Y, s.Y), Divide(local.Z, s.Z));
    }

    /// <summary>Turns about an axis by an angle in degrees, in the object's own frame or in the world's.</summary>
    public void Rotate(Vector3 axis, float angle, Space space = Space.Self)
    {
        var turn = Quaternion.AngleAxis(angle, axis);
        if (space == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>Turns by Euler angles in degrees, in the object's own frame or in the world's.</summary>
    public void Rotate(Vector3 eulerAngles, Space space = Space.Self)
    {
        var turn = Quaternion.Euler(eulerAngles);
        if (space == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void Translate(Vector3 offset, Space space = Space.Self) =>
        Position += space == Space.Self ? Rotation * offset : offset;

    public void LookAt(Vector3 target) => LookAt(target, Vector3.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        if (forward.SqrMagnitude < 1e-12f) return;
        Rotation = Quaternion.LookRotation(forward, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    /// <summary>Makes an empty transform of the same kind for a clone's object.</summary>
    protected virtual Transform CreateEmptyFor(SceneObject owner) => new(owner);

    internal Transform MakeEmptyFor(SceneObject owner) => CreateEmptyFor(owner);
    internal void CopyPlacement(Transform source) => CopyPlacementFrom(source);

    /// <summary>Copies the placement fields of a template transform into a fresh clone.</summary>
    protected virtual void CopyPlacementFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
    }

    /// <summary>The path from the scene root, "Canvas/Fade".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
