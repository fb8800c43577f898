using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NativeContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using NativeVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Grove.Platform;

public readonly record struct RayHit(GameObject Object, BoxShape Shape, Vector2 Point, float Distance);

/// <summary>
/// The level's 2D physics world: steps, contacts, the collision matrix and ray casts, over an Aether world.
/// <para>
/// Each step: bodies whose transform game code moved are teleported there and shapes whose objects moved,
/// turned or changed scale are reshaped; the simulation runs; dynamic and kinematic bodies write their
/// placement back to their transforms; then the contacts that began or ended are delivered to both sides.
/// Contacts are only queued while the simulation runs, so game code never changes the world mid-step.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    internal const float Degrees = 180f / MathF.PI;
    private const float CornerTolerance = 1e-5f;

    private readonly Level level;
    private readonly int[] matrix = new int[32];
    private readonly World world;
    private readonly List<Body> bodies = [];
    private readonly List<BoxShape> liveShapes = [];
    private readonly List<Transform> moved = [];
    private readonly List<ContactEvent> events = [];
    private readonly List<BoxShape> scratchShapes = [];
    private readonly List<BoxShape> treeShapes = [];
    private readonly RayCastReportFixtureDelegate rayCallback;
    private Vector2 gravity = new(0, -9.81f);
    private bool writingBack;

    private int rayMask;
    private BoxShape? rayShape;
    private float rayFraction;
    private Vector2 rayPoint;

    internal PhysicsWorld(Level level)
    {
        this.level = level;
        Array.Fill(matrix, -1);
        world = new World(ToNative(gravity));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        rayCallback = OnRayHit;
    }

    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = ToNative(value);
        }
    }

    /// <summary>Bodies taking part in the simulation now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The Aether world underneath (the bench copies it into a bare world of its own).</summary>
    internal World Native => world;

    /// <summary>Shapes taking part in the simulation now.</summary>
    public int ShapeCount => liveShapes.Count;

    /// <summary>Sets whether the two layers collide (both ways). Triggers follow the same matrix.</summary>
    public void SetCollision(string layerA, string layerB, bool collide)
    {
        var a = Layers.IndexOf(layerA);
        var b = Layers.IndexOf(layerB);
        Set(a, b, collide);
        Set(b, a, collide);
        foreach (var s in liveShapes)
        {
            ApplyFilter(s);
        }
    }

    private void Set(int a, int b, bool on) => matrix[a] = on ? matrix[a] | (1 << b) : matrix[a] & ~(1 << b);

    public bool Collides(int layerA, int layerB) => (matrix[layerA] & (1 << layerB)) != 0;

    /// <summary>
    /// The nearest solid shape straight below <paramref name="origin"/> within <paramref name="distance"/> on a
    /// layer of the mask (triggers never count), with the point where the ray meets it.
    /// </summary>
    public RayHit? RayCastDown(Vector2 origin, float distance, int layerMask)
    {
        if (!(distance > 0) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            return null;
        }

        // Moves made since the last step count.
        SyncTransforms();
        rayMask = layerMask;
        rayShape = null;
        rayFraction = float.MaxValue;
        world.RayCast(rayCallback, ToNative(origin), ToNative(origin - new Vector2(0, distance)));
        var hit = rayShape;
        rayShape = null;
        return hit == null ? null : new RayHit(hit.GameObject, hit, rayPoint, rayFraction * distance);
    }

    private float OnRayHit(Fixture fixture, NativeVector point, NativeVector normal, float fraction)
    {
        if (fixture.IsSensor || fixture.Tag is not BoxShape shape || (rayMask & LayerBit(shape.GameObject.Layer)) == 0)
        {
            return -1;
        }

        if (fraction < rayFraction)
        {
            rayFraction = fraction;
            rayShape = shape;
            rayPoint = ToNumerics(point);
        }

        return fraction;
    }

    internal void Step(float dt)
    {
        SyncTransforms();
        foreach (var b in bodies)
        {
            var t = b.Transform;
            b.PreviousPosition = t.Position;
            b.PreviousRotation = t.Rotation;
            var scale = b.GravityScale;
            if (scale != 1 && scale != 0 && b.Type == BodyType.Dynamic)
            {
                b.native!.ApplyForce(ToNative(gravity * (scale * b.native.Mass)));
            }
        }

        world.Step(dt);
        WriteBack();
        DeliverContacts();
    }

    /// <summary>Brings the simulation up to date with what game code did to transforms since the last step.</summary>
    private void SyncTransforms()
    {
        foreach (var b in bodies)
        {
            if (b.Transform.Version != b.syncedVersion)
            {
                Teleport(b);
            }
        }

        // Reshaping may not queue more transforms, but index the list anyway: it is the cheap, safe loop.
        for (var i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.physicsQueued = false;
            var components = t.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is BoxShape s && s.world == this)
                {
                    Reshape(s);
                }
            }
        }

        moved.Clear();
    }

    private static void Teleport(Body b)
    {
        var t = b.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var native = b.native!;
        b.syncedVersion = t.Version;

        // A placement that is not a number would poison the whole simulation: the body stays where it was.
        if (!IsFinite(position) || !float.IsFinite(rotation))
        {
            return;
        }

        native.SetTransform(ToNative(position), rotation / Degrees);
        Wake(native);
        b.writtenPosition = position;
        b.writtenRotation = native.Rotation;
    }

    private void WriteBack()
    {
        // The placement physics writes is no move by game code: nothing is queued for it.
        writingBack = true;
        try
        {
            foreach (var b in bodies)
            {
                // A body removed this frame (a tool taken into a hand) no longer moves its object.
                if (b.Type == BodyType.Static || b.DestroyRequested)
                {
                    continue;
                }

                var native = b.native!;
                var t = b.Transform;
                var position = ToNumerics(native.Position);
                if (position != b.writtenPosition)
                {
                    t.Position = position;
                    b.writtenPosition = position;
                }

                var rotation = native.Rotation;
                if (rotation != b.writtenRotation)
                {
                    t.Rotation = rotation * Degrees;
                    b.writtenRotation = rotation;
                }

                b.syncedVersion = t.Version;
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    internal void QueueMoved(Transform t)
    {
        if (writingBack)
        {
            return;
        }

        t.physicsQueued = true;
        moved.Add(t);
    }

    internal void OnLayerChanged(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is BoxShape s && s.world == this)
            {
                ApplyFilter(s);
            }
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        if (liveShapes.Count > 0 || bodies.Count > 0)
        {
            RefreshTree(go);
        }
    }

    // ---- bodies ----

    internal void AddBody(Body b)
    {
        if (b.native != null)
        {
            if (b.world == this)
            {
                return;
            }

            b.world!.RemoveBody(b);
        }

        if (b.removed || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var t = b.Transform;
        var native = world.CreateBody(ToNative(Finite(t.Position)), Finite(t.Rotation) / Degrees, ToNative(b.Type));
        // Bodies at rest sleep, which keeps resting contacts from costing anything each step; every
        // change made from outside the simulation wakes the body it touches (see Wake).
        native.SleepingAllowed = true;
        native.Tag = b;
        b.RestoreMotion(native);
        b.native = native;
        b.world = this;
        b.writtenPosition = t.Position;
        b.writtenRotation = native.Rotation;
        b.syncedVersion = t.Version;
        b.PreviousPosition = t.Position;
        b.PreviousRotation = t.Rotation;
        bodies.Add(b);
        ApplyMass(b);

        // Shapes on this object and below that were static or belonged to a body further up now join it.
        RefreshTree(b.GameObject);
    }

    internal void RemoveBody(Body b)
    {
        if (b.native == null || b.world != this)
        {
            return;
        }

        b.SaveMotion();
        scratchShapes.Clear();
        scratchShapes.AddRange(b.shapes);
        foreach (var s in scratchShapes)
        {
            Detach(s);
        }

        world.Remove(b.native);
        b.native = null;
        b.world = null;
        bodies.Remove(b);

        // Shapes that stay behind become static (or join a body further up), unless they go with the body.
        foreach (var s in scratchShapes)
        {
            if (!s.DestroyRequested && s.IsAttached)
            {
                s.Level.Physics.Refresh(s);
            }
        }

        scratchShapes.Clear();
    }

    internal static void ApplyMass(Body b)
    {
        var native = b.native;
        if (native == null)
        {
            return;
        }

        if (b.Type != BodyType.Dynamic)
        {
            native.ResetMassData();
            return;
        }

        // Aether derives mass from density; spread the body's mass over the area of its solid shapes.
        var area = 0f;
        foreach (var s in b.shapes)
        {
            if (!s.IsTrigger)
            {
                area += Area(s.corners);
            }
        }

        var density = area > 1e-9f ? b.Mass / area : 0;
        foreach (var s in b.shapes)
        {
            s.fixture!.Shape.Density = s.IsTrigger ? 0 : density;
        }

        native.ResetMassData();
        if (density == 0)
        {
            native.Mass = b.Mass;
        }
    }

    // ---- shapes ----

    /// <summary>Puts the shape where it belongs now: in or out of the simulation, on the right body.</summary>
    internal void Refresh(BoxShape s)
    {
        var wanted = s.IsAttached && !s.removed && s.Enabled && s.GameObject.Exists && s.GameObject.ActiveInHierarchy;
        var owner = wanted ? FindOwner(s) : null;
        if (s.fixture != null && (!wanted || s.world != this || s.owner != owner))
        {
            s.world!.Detach(s);
        }

        if (wanted && s.fixture == null)
        {
            Attach(s, owner);
        }
    }

    private void RefreshTree(GameObject root)
    {
        treeShapes.Clear();
        root.GetComponentsInChildren(treeShapes);
        foreach (var s in treeShapes)
        {
            Refresh(s);
        }

        treeShapes.Clear();
    }

    private Body? FindOwner(BoxShape s)
    {
        for (var t = s.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Body b && b.native != null && b.world == this && !b.removed)
                {
                    return b;
                }
            }
        }

        return null;
    }

    private void Attach(BoxShape s, Body? owner)
    {
        NativeBody host;
        if (owner != null)
        {
            host = owner.native!;
        }
        else
        {
            var t = s.Transform;
            host = world.CreateBody(ToNative(Finite(t.Position)), Finite(t.Rotation) / Degrees, NativeBodyType.Static);
            host.Tag = s;
            s.staticNative = host;
        }

        ComputeCorners(s, owner?.Transform ?? s.Transform, s.corners);
        var fixture = host.CreateFixture(new PolygonShape(ToVertices(s.corners), 0));
        Wake(host);
        fixture.Tag = s;
        fixture.IsSensor = s.IsTrigger;
        fixture.Friction = s.Friction;
        fixture.Restitution = s.Bounciness;
        s.fixture = fixture;
        s.owner = owner;
        s.world = this;
        ApplyFilter(s);
        liveShapes.Add(s);
        if (owner != null)
        {
            owner.shapes.Add(s);
            ApplyMass(owner);
        }
    }

    internal void Detach(BoxShape s)
    {
        var fixture = s.fixture;
        if (fixture == null)
        {
            return;
        }

        // Removing the fixture ends its touching contacts; their end callbacks are queued like any other.
        Wake(fixture.Body);
        fixture.Body.Remove(fixture);
        if (s.staticNative != null)
        {
            world.Remove(s.staticNative);
            s.staticNative = null;
        }

        var owner = s.owner;
        s.fixture = null;
        s.owner = null;
        s.world = null;
        liveShapes.Remove(s);
        if (owner != null)
        {
            owner.shapes.Remove(s);
            ApplyMass(owner);
        }
    }

    /// <summary>Follows a change of the shape's size, offset or placement on its body, keeping its contacts.</summary>
    internal void Reshape(BoxShape s)
    {
        var fixture = s.fixture;
        if (fixture == null)
        {
            return;
        }

        var host = fixture.Body;
        if (s.owner == null)
        {
            var t = s.Transform;
            var position = ToNative(t.Position);
            var rotation = t.Rotation / Degrees;
            if ((position != host.Position || rotation != host.Rotation) && IsFinite(t.Position) && float.IsFinite(rotation))
            {
                host.SetTransform(position, rotation);
                Wake(host);
            }
        }

        Span<Vector2> now = stackalloc Vector2[4];
        ComputeCorners(s, s.owner?.Transform ?? s.Transform, now);
        if (SameCorners(now, s.corners))
        {
            return;
        }

        now.CopyTo(s.corners);
        ((PolygonShape)fixture.Shape).Vertices = ToVertices(s.corners);
        if (s.owner != null)
        {
            ApplyMass(s.owner);
        }

        // Refresh the broad-phase bounds at the body's present placement.
        var p = host.Position;
        host.SetTransformIgnoreContacts(ref p, host.Rotation);
        Wake(host);
    }

    /// <summary>A body changed from outside the simulation takes part in the next step even if it was asleep.</summary>
    internal static void Wake(nkast.Aether.Physics2D.Dynamics.Body native)
    {
        if (native.BodyType != NativeBodyType.Static)
        {
            native.Awake = true;
            return;
        }

        // A static shape that moved or changed size wakes what rests against it.
        for (var edge = native.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Other.BodyType != NativeBodyType.Static)
            {
                edge.Other.Awake = true;
            }
        }
    }

    private void ApplyFilter(BoxShape s)
    {
        var fixture = s.fixture!;
        var layer = s.GameObject.Layer;
        fixture.CollisionCategories = (Category)LayerBit(layer);
        fixture.CollidesWith = (Category)(layer >= 0 && layer < matrix.Length ? matrix[layer] : -1);
        Wake(fixture.Body);
    }

    private static int LayerBit(int layer) => layer >= 0 && layer < 31 ? 1 << layer : 0;

    /// <summary>The box's corners, counter-clockwise, in the frame (position and rotation, no scale) of <paramref name="host"/>.</summary>
    private static void ComputeCorners(BoxShape s, Transform host, Span<Vector2> into)
    {
        var t = s.Transform;
        var half = s.Size / 2;
        var hostPosition = host.Position;
        var hostRotation = -host.Rotation;
        into[0] = Transform.Rotate(t.TransformPoint(s.Offset + new Vector2(-half.X, -half.Y)) - hostPosition, hostRotation);
        into[1] = Transform.Rotate(t.TransformPoint(s.Offset + new Vector2(half.X, -half.Y)) - hostPosition, hostRotation);
        into[2] = Transform.Rotate(t.TransformPoint(s.Offset + new Vector2(half.X, half.Y)) - hostPosition, hostRotation);
        into[3] = Transform.Rotate(t.TransformPoint(s.Offset + new Vector2(-half.X, half.Y)) - hostPosition, hostRotation);
        var area = SignedArea(into);
        if (MathF.Abs(area) < 1e-6f || !float.IsFinite(area))
        {
            // A box scaled to nothing still needs a valid polygon: a tiny box at its centre.
            var c = (into[0] + into[2]) / 2;
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y))
            {
                c = Vector2.Zero;
            }

            const float h = 0.0005f;
            into[0] = c + new Vector2(-h, -h);
            into[1] = c + new Vector2(h, -h);
            into[2] = c + new Vector2(h, h);
            into[3] = c + new Vector2(-h, h);
        }
        else if (area < 0)
        {
            // Mirrored by a negative scale: keep the winding counter-clockwise.
            (into[1], into[3]) = (into[3], into[1]);
        }
    }

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return sum / 2;
    }

    private static float Area(ReadOnlySpan<Vector2> p) => MathF.Abs(SignedArea(p));

    private static bool SameCorners(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            if (Vector2.DistanceSquared(a[i], b[i]) > CornerTolerance * CornerTolerance)
            {
                return false;
            }
        }

        return true;
    }

    private static Vertices ToVertices(ReadOnlySpan<Vector2> corners)
    {
        var v = new Vertices(corners.Length);
        foreach (var c in corners)
        {
            v.Add(ToNative(c));
        }

        return v;
    }

    // ---- contacts ----

    private readonly record struct ContactEvent(BoxShape A, BoxShape B, GameObject? BodyA, GameObject? BodyB, bool Begin);

    private bool OnBeginContact(NativeContact contact)
    {
        Queue(contact, begin: true);
        return true;
    }

    private void OnEndContact(NativeContact contact) => Queue(contact, begin: false);

    private void Queue(NativeContact contact, bool begin)
    {
        if (contact.FixtureA?.Tag is BoxShape a && contact.FixtureB?.Tag is BoxShape b)
        {
            events.Add(new ContactEvent(a, b, a.owner?.GameObject, b.owner?.GameObject, begin));
        }
    }

    /// <summary>Begin and end callbacks, in the order they happened; callbacks that end more contacts add to the list.</summary>
    private void DeliverContacts()
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var trigger = e.A.IsTrigger || e.B.IsTrigger;
            Deliver(e.A, e.B, e.BodyA, e.Begin, trigger);
            Deliver(e.B, e.A, e.BodyB, e.Begin, trigger);
        }

        events.Clear();
    }

    private void Deliver(BoxShape own, BoxShape other, GameObject? ownBody, bool begin, bool trigger)
    {
        var contact = new Contact(other.GameObject, other, own, trigger);
        Notify(own.GameObject, contact, begin, trigger);
        if (ownBody != null && ownBody != own.GameObject)
        {
            Notify(ownBody, contact, begin, trigger);
        }
    }

    private void Notify(GameObject go, Contact contact, bool begin, bool trigger)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.awoken || b.removed)
            {
                continue;
            }

            Action<Contact> hook = trigger
                ? (begin ? b.OnTriggerEnter : b.OnTriggerExit)
                : (begin ? b.OnCollisionEnter : b.OnCollisionExit);
            level.Safely(b, hook, contact);
        }
    }

    // ---- conversions ----

    internal static NativeVector ToNative(Vector2 v) => new(v.X, v.Y);

    internal static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static Vector2 Finite(Vector2 v) => IsFinite(v) ? v : Vector2.Zero;

    private static float Finite(float f) => float.IsFinite(f) ? f : 0;

    internal static Vector2 ToNumerics(NativeVector v) => new(v.X, v.Y);

    internal static NativeBodyType ToNative(BodyType type) => type switch
    {
        BodyType.Kinematic => NativeBodyType.Kinematic,
        BodyType.Static => NativeBodyType.Static,
        _ => NativeBodyType.Dynamic,
    };
}
