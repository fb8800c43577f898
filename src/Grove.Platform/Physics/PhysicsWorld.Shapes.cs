using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NativeVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Grove.Platform;

public sealed partial class PhysicsWorld
{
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
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Body b && b.native != null && b.world == this && !b.removed)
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
        EndTriggerPairs(fixture);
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
        SetCorners((PolygonShape)fixture.Shape, s.corners);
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

    private static int LayerBit(int layer) => layer is >= 0 and < 31 ? 1 << layer : 0;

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

    /// <summary>
    /// Gives the polygon new corners in place, leaving it exactly as its Vertices setter would (which makes
    /// new lists each time): the corners start at the right-most one (the lower of two), as the setter's
    /// convex hull of a counter-clockwise box does, the edge normals follow, and the mass is worked out anew.
    /// </summary>
    internal static void SetCorners(PolygonShape polygon, ReadOnlySpan<Vector2> corners)
    {
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var n = corners.Length;
        if (vertices.Count != n || normals.Count != n)
        {
            polygon.Vertices = ToVertices(corners);
            return;
        }

        var start = 0;
        if (Settings.UseConvexHullPolygons && n > 3)
        {
            for (var i = 1; i < n; i++)
            {
                if (corners[i].X > corners[start].X || (corners[i].X == corners[start].X && corners[i].Y < corners[start].Y))
                {
                    start = i;
                }
            }
        }

        for (var i = 0; i < n; i++)
        {
            vertices[i] = ToNative(corners[(start + i) % n]);
        }

        for (var i = 0; i < n; i++)
        {
            var edge = vertices[i + 1 < n ? i + 1 : 0] - vertices[i];
            var normal = new NativeVector(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }

        polygon.Density = polygon.Density;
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
}
