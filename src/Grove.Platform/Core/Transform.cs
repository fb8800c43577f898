using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// Placement of an object: local position, rotation about the screen axis (degrees, counter-clockwise)
/// and scale, relative to the parent. A negative x scale mirrors the object and its children.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    // World placement worked out for the Version it was computed at: a steady object costs nothing to place.
    private Vector2 worldPosition;
    private Vector2 worldScale;
    private int positionVersion = -1;
    private int scaleVersion = -1;
    private float worldRotation;
    private int rotationVersion = -1;

    // Physics keeps its shapes in step with the transforms that carry them (see PhysicsWorld).
    internal int physicsRefs;
    internal bool physicsQueued;

    // Shapes and bodies on this object, and on it and every object below it: the walks that tell physics
    // of a move go only where they are.
    private int physicsHere;
    private int physicsBelow;

    // Changes of this transform alone; Version adds the parents' on reading, so a write marks nothing below.
    private int ownVersion;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;

    /// <summary>Raised by every change of this transform or of a parent's; bodies follow it.</summary>
    public int Version
    {
        get
        {
            var version = ownVersion;
            for (var p = Parent; p != null; p = p.Parent)
            {
                version += p.ownVersion;
            }

            return version;
        }
    }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!Same(localPosition, value))
            {
                localPosition = value;
                Touch();
            }
            else
            {
                Rewritten();
            }
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (BitConverter.SingleToInt32Bits(localRotation) != BitConverter.SingleToInt32Bits(value))
            {
                localRotation = value;
                Touch();
            }
            else
            {
                Rewritten();
            }
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            if (!Same(localScale, value))
            {
                localScale = value;
                Touch();
            }
            else
            {
                Rewritten();
            }
        }
    }

    /// <summary>Local position and scale at once: one change, where setting them one by one makes two.</summary>
    public void SetLocalPositionAndScale(Vector2 position, Vector2 scale)
    {
        if (Same(localPosition, position) && Same(localScale, scale))
        {
            Rewritten();
            return;
        }

        localPosition = position;
        localScale = scale;
        Touch();
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get
        {
            if (Parent == null)
            {
                return localPosition;
            }

            var version = Version;
            if (positionVersion != version)
            {
                worldPosition = Parent.TransformPoint(localPosition);
                positionVersion = version;
            }

            return worldPosition;
        }

        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (Parent == null)
            {
                return localRotation;
            }

            var version = Version;
            if (rotationVersion != version)
            {
                worldRotation = Parent.Rotation + (Parent.MirrorsX ? -localRotation : localRotation);
                rotationVersion = version;
            }

            return worldRotation;
        }

        set => LocalRotation = Parent == null ? value : (Parent.MirrorsX ? -(value - Parent.Rotation) : value - Parent.Rotation);
    }

    /// <summary>World scale (product of the scales up the hierarchy; rotation is not folded in).</summary>
    public Vector2 LossyScale
    {
        get
        {
            if (Parent == null)
            {
                return localScale;
            }

            var version = Version;
            if (scaleVersion != version)
            {
                worldScale = Parent.LossyScale * localScale;
                scaleVersion = version;
            }

            return worldScale;
        }
    }

    private bool MirrorsX => LossyScale.X * LossyScale.Y < 0;

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = local * localScale;
        p = Rotate(p, localRotation);
        p += localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= localPosition;
        p = Rotate(p, -localRotation);
        return new Vector2(
            localScale.X == 0 ? 0 : p.X / localScale.X,
            localScale.Y == 0 ? 0 : p.Y / localScale.Y);
    }

    /// <summary>Moves this object under a new parent (or to the root), keeping its world placement.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }

        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var version = Version;
        Parent?.children.Remove(this);
        Parent?.AddPhysicsBelow(-physicsBelow);
        Parent = parent;
        parent?.children.Add(this);
        parent?.AddPhysicsBelow(physicsBelow);
        KeepVersionRising(version);
        GameObject.RefreshActiveInHierarchy();
        if (keepWorldPlacement)
        {
            var parentScale = parent?.LossyScale ?? Vector2.One;
            localScale = new Vector2(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
            Rotation = worldRot;
            Position = worldPos;
        }

        Touch();
        GameObject.Level.OnParentChanged(GameObject, wasActive);
    }

    internal void DetachFromParentForDestroy()
    {
        var version = Version;
        Parent?.children.Remove(this);
        Parent?.AddPhysicsBelow(-physicsBelow);
        Parent = null;
        KeepVersionRising(version);
    }

    /// <summary>Under a new parent the sum of versions could come back to one already seen: it goes on rising.</summary>
    private void KeepVersionRising(int before) => ownVersion += before - Version + 1;

    private void Touch()
    {
        ownVersion++;

        // Most moves (a rig's limbs, marks, texts, growing trees) carry no physics at all.
        if (physicsBelow != 0)
        {
            QueueShapes();
        }
    }

    /// <summary>The shapes on this object and below it are refitted at the next step.</summary>
    private void QueueShapes()
    {
        if (physicsRefs > 0 && !physicsQueued)
        {
            GameObject.Level.Physics.QueueMoved(this);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.physicsBelow > 0)
            {
                c.QueueShapes();
            }
        }
    }

    /// <summary>A shape or a body joins (+1) or leaves (-1) this object.</summary>
    internal void AddPhysics(int delta)
    {
        physicsHere += delta;
        AddPhysicsBelow(delta);
    }

    private void AddPhysicsBelow(int delta)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            t.physicsBelow += delta;
        }
    }

    /// <summary>
    /// A write of the value already held moves nothing, yet physics still takes it as game code placing
    /// the objects below: their bodies are put where they are (and woken) and their shapes refitted, as
    /// after any write. Only the objects that carry physics are visited.
    /// </summary>
    private void Rewritten()
    {
        if (physicsBelow != 0)
        {
            RewrittenBelow();
        }
    }

    private void RewrittenBelow()
    {
        if (physicsHere > 0)
        {
            ownVersion++;
            if (physicsRefs > 0 && !physicsQueued)
            {
                GameObject.Level.Physics.QueueMoved(this);
            }
        }

        foreach (var c in children)
        {
            if (c.physicsBelow > 0)
            {
                c.RewrittenBelow();
            }
        }
    }

    // A write of the very value held (bit for bit: -0 is not 0) changes nothing, so it marks nothing below it.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
