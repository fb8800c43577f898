using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Grove.Platform;

/// <summary>
/// Trigger overlaps. The simulation never holds a contact for a pair with a trigger in it: its own overlap
/// test makes new lists for every such pair at every step. The world keeps those pairs itself instead,
/// from the moment the broad phase would have made their contact, and tests them as the simulation would
/// have, with the same distance test, at the same point of the step (just before its contacts are
/// updated), newest pair first, as the simulation walks its contacts; a pair ends where its contact would
/// have been destroyed.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Oldest first; walked from the end.
    private readonly List<TriggerPair> triggerPairs = [];
    private readonly Stack<TriggerPair> freePairs = new();

    /// <summary>Pairs with a trigger in them now: the contacts the simulation would hold for them besides its own.</summary>
    internal int TriggerPairCount => triggerPairs.Count;

    private sealed class TriggerPair
    {
        public Fixture A = null!;
        public Fixture B = null!;
        public BoxShape ShapeA = null!;
        public BoxShape ShapeB = null!;
        public bool Touching;
    }

    /// <summary>Runs inside each step of the simulation, after its new pairs are found and before its contacts are updated.</summary>
    private sealed class TriggerStep(PhysicsWorld physics) : Controller
    {
        public override void Update(float dt)
        {
            physics.UpdateTriggers();
            physics.solving = true;
        }
    }

    /// <summary>Called by the broad phase for every pair that would become a contact; a pair with a trigger becomes ours.</summary>
    private bool OnContactFilter(Fixture a, Fixture b)
    {
        if (!a.IsSensor && !b.IsSensor)
        {
            return true;
        }

        if (a.Tag is BoxShape shapeA && b.Tag is BoxShape shapeB && !HasPair(shapeA, shapeB))
        {
            var pair = freePairs.Count > 0 ? freePairs.Pop() : new TriggerPair();
            pair.A = a;
            pair.B = b;
            pair.ShapeA = shapeA;
            pair.ShapeB = shapeB;
            pair.Touching = false;
            triggerPairs.Add(pair);
            shapeA.triggerPairs++;
            shapeB.triggerPairs++;
        }

        return false;
    }

    private bool HasPair(BoxShape a, BoxShape b)
    {
        if (a.triggerPairs == 0 || b.triggerPairs == 0)
        {
            return false;
        }

        foreach (var p in triggerPairs)
        {
            if ((p.ShapeA == a && p.ShapeB == b) || (p.ShapeA == b && p.ShapeB == a))
            {
                return true;
            }
        }

        return false;
    }

    private void UpdateTriggers()
    {
        var broadPhase = world.ContactManager.BroadPhase;
        for (var i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            var bodyA = p.A.Body;
            var bodyB = p.B.Body;
            if (!bodyA.Enabled || !bodyB.Enabled)
            {
                continue;
            }

            // A layer change can part them.
            if (!Filtered(p.A, p.B))
            {
                EndPair(i);
                continue;
            }

            var activeA = bodyA.Awake && bodyA.BodyType != NativeBodyType.Static;
            var activeB = bodyB.Awake && bodyB.BodyType != NativeBodyType.Static;
            if (!activeA && !activeB)
            {
                continue;
            }

            if (!broadPhase.TestOverlap(p.A.Proxies[0].ProxyId, p.B.Proxies[0].ProxyId))
            {
                EndPair(i);
                continue;
            }

            var touching = Overlap(p);
            if (touching != p.Touching)
            {
                p.Touching = touching;
                Queue(p.ShapeA, p.ShapeB, touching, trigger: true);
            }
        }
    }

    private static bool Filtered(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;

    /// <summary>The simulation's own overlap test for a pair with a trigger, on proxies kept with the shapes.</summary>
    private static bool Overlap(TriggerPair p)
    {
        var input = new DistanceInput
        {
            ProxyA = OverlapProxy(p.ShapeA),
            ProxyB = OverlapProxy(p.ShapeB),
            UseRadii = true,
        };
        p.A.Body.GetTransform(out input.TransformA);
        p.B.Body.GetTransform(out input.TransformB);
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10.0f * Settings.Epsilon;
    }

    /// <summary>The shape's polygon as the distance test takes it; making one copies the corners, so the last two are kept.</summary>
    private static DistanceProxy OverlapProxy(BoxShape s)
    {
        if (s.hasOverlapProxy && SameBits(s.overlapCorners, s.corners))
        {
            return s.overlapProxy;
        }

        if (s.hasSpareProxy && SameBits(s.spareCorners, s.corners))
        {
            (s.overlapProxy, s.spareProxy) = (s.spareProxy, s.overlapProxy);
            s.overlapCorners.CopyTo(s.spareCorners, 0);
            s.corners.CopyTo(s.overlapCorners, 0);
            return s.overlapProxy;
        }

        if (s.hasOverlapProxy)
        {
            s.spareProxy = s.overlapProxy;
            s.overlapCorners.CopyTo(s.spareCorners, 0);
            s.hasSpareProxy = true;
        }

        s.overlapProxy = new DistanceProxy(s.fixture!.Shape, 0);
        s.corners.CopyTo(s.overlapCorners, 0);
        s.hasOverlapProxy = true;
        return s.overlapProxy;
    }

    private static bool SameBits(ReadOnlySpan<System.Numerics.Vector2> a, ReadOnlySpan<System.Numerics.Vector2> b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(a).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b));

    /// <summary>The pair's contact is gone: an overlap it had ends.</summary>
    private void EndPair(int index)
    {
        var p = triggerPairs[index];
        triggerPairs.RemoveAt(index);
        p.ShapeA.triggerPairs--;
        p.ShapeB.triggerPairs--;
        if (p.Touching)
        {
            Queue(p.ShapeA, p.ShapeB, begin: false, trigger: true);
        }

        p.A = null!;
        p.B = null!;
        p.ShapeA = null!;
        p.ShapeB = null!;
        freePairs.Push(p);
    }

    /// <summary>Ends the pairs of a fixture leaving the simulation, newest first, as its contacts are.</summary>
    private void EndTriggerPairs(Fixture fixture)
    {
        if (fixture.Tag is BoxShape { triggerPairs: 0 })
        {
            return;
        }

        for (var i = triggerPairs.Count - 1; i >= 0; i--)
        {
            if (i < triggerPairs.Count && (triggerPairs[i].A == fixture || triggerPairs[i].B == fixture))
            {
                EndPair(i);
            }
        }
    }

    /// <summary>A body that changes type loses its contacts (the simulation makes them again as it sees fit).</summary>
    internal void EndTriggerPairs(NativeBody body)
    {
        for (var i = triggerPairs.Count - 1; i >= 0; i--)
        {
            if (i < triggerPairs.Count && (triggerPairs[i].A.Body == body || triggerPairs[i].B.Body == body))
            {
                EndPair(i);
            }
        }
    }

    /// <summary>
    /// A shape that is no longer a trigger gives up its pairs with solid shapes (an overlap they had ends);
    /// the broad phase offers them again and the simulation makes their contacts. The contacts a shape had
    /// before it became a trigger stay with the simulation, which tests them as triggers.
    /// </summary>
    internal void OnTriggerChanged(BoxShape s)
    {
        var fixture = s.fixture;
        if (fixture == null || fixture.IsSensor || s.triggerPairs == 0)
        {
            return;
        }

        for (var i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            if ((p.A == fixture && !p.B.IsSensor) || (p.B == fixture && !p.A.IsSensor))
            {
                EndPair(i);
            }
        }

        for (var i = 0; i < fixture.ProxyCount; i++)
        {
            world.ContactManager.BroadPhase.TouchProxy(fixture.Proxies[i].ProxyId);
        }
    }
}
