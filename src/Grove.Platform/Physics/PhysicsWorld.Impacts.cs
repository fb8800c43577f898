using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NativeContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Grove.Platform;

/// <summary>
/// Impacts against static shapes. After its solve the simulation looks for the first impact of the step in
/// every contact of a moving body with a static shape that keeps bodies from passing through it, and its
/// test makes new copies of both polygons each time: a character pressing into a wall would cost them at
/// every step. The world runs the same test first, on the polygons kept with the shapes, and sets aside for
/// the rest of the step every contact whose test finds no impact within the step: the simulation would find
/// none either, and skips it. A contact it reaches again later in the step (its body met an impact
/// elsewhere) is taken back and tested by the simulation itself, as before.
/// </summary>
public sealed partial class PhysicsWorld
{
    // The island of one impact holds at most this many contacts: a body with more could leave one of its
    // contacts unvisited, which the simulation would have tested again, so its contacts are left alone.
    private const int ImpactIslandContacts = Settings.MaxTOIContacts;

    private readonly List<NativeContact> contactsSetAside = [];
    private TOIInput impactInput = new();
    private bool solving;

    /// <summary>Off, the simulation tests every such contact itself (the tests compare the two).</summary>
    internal bool SetsAsideContactsWithoutImpact { get; set; } = true;

    /// <summary>
    /// The simulation's broad phase, watched: finding pairs at the end of the solve marks the point where
    /// impacts are looked for, and whether shapes moved since pairs were last found tells whether putting a
    /// body where it already is would find any.
    /// </summary>
    private sealed class StepBroadPhase : DynamicTreeBroadPhase, IBroadPhase<FixtureProxy>
    {
        internal PhysicsWorld? Physics;

        /// <summary>Whether a shape was added, moved or touched since pairs were last found (a move inside its margin counts too).</summary>
        internal bool MovesPending { get; private set; }

        void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
        {
            UpdatePairs(callback);
            MovesPending = false;
            Physics?.OnPairsUpdated();
        }

        int IBroadPhase<FixtureProxy>.AddProxy(ref AABB aabb)
        {
            MovesPending = true;
            return AddProxy(ref aabb);
        }

        void IBroadPhase<FixtureProxy>.MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
        {
            MovesPending = true;
            MoveProxy(proxyId, ref aabb, displacement);
        }

        void IBroadPhase<FixtureProxy>.TouchProxy(int proxyId)
        {
            MovesPending = true;
            TouchProxy(proxyId);
        }
    }

    private void OnPairsUpdated()
    {
        // New pairs are found at the start of a step that made shapes (before the step's controllers run),
        // at the end of the solve, and after each impact: only the second is the one.
        if (solving && SetsAsideContactsWithoutImpact)
        {
            solving = false;
            SetAsideContactsWithoutImpact();
        }
    }

    private void SetAsideContactsWithoutImpact()
    {
        foreach (var b in bodies)
        {
            var native = b.native!;
            if (b.Type != BodyType.Dynamic || !native.Awake || native.IsBullet)
            {
                continue;
            }

            var edges = 0;
            for (var e = native.ContactList; e != null; e = e.Next)
            {
                edges++;
            }

            if (edges > ImpactIslandContacts)
            {
                continue;
            }

            for (var e = native.ContactList; e != null; e = e.Next)
            {
                var c = e.Contact;
                var other = e.Other;
                if (!c.Enabled || other.BodyType != NativeBodyType.Static || other.IgnoreCCD || other.IsBullet)
                {
                    continue;
                }

                var fA = c.FixtureA;
                var fB = c.FixtureB;
                if (fA.IsSensor || fB.IsSensor || fA.Tag is not BoxShape shapeA || fB.Tag is not BoxShape shapeB)
                {
                    continue;
                }

                impactInput.ProxyA = OverlapProxy(shapeA);
                impactInput.ProxyB = OverlapProxy(shapeB);
                impactInput.SweepA = fA.Body == native ? MovedSweep(b) : StillSweep(fA.Body);
                impactInput.SweepB = fB.Body == native ? MovedSweep(b) : StillSweep(fB.Body);
                impactInput.TMax = 1.0f;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref impactInput);

                // As the simulation reckons it at the start of its search, when every sweep starts at 0.
                var alpha = output.State == TOIOutputState.Touching ? Math.Min(output.T, 1.0f) : 1.0f;
                if (1.0f - 10.0f * Settings.Epsilon < alpha)
                {
                    c.Enabled = false;
                    contactsSetAside.Add(c);
                }
            }
        }
    }

    /// <summary>A moving body's sweep over the step: from where the step found it to where the solve left it.</summary>
    private static Sweep MovedSweep(Body b) => new()
    {
        LocalCenter = b.native!.LocalCenter,
        C0 = b.stepCenter,
        A0 = b.stepAngle,
        C = b.native.WorldCenter,
        A = b.native.Rotation,
    };

    /// <summary>A static body does not move in a step.</summary>
    private static Sweep StillSweep(nkast.Aether.Physics2D.Dynamics.Body body) => new()
    {
        LocalCenter = body.LocalCenter,
        C0 = body.WorldCenter,
        A0 = body.Rotation,
        C = body.WorldCenter,
        A = body.Rotation,
    };

    /// <summary>Contacts set aside are whole again before anything else sees them.</summary>
    private void RestoreContactsSetAside()
    {
        solving = false;
        foreach (var c in contactsSetAside)
        {
            c.Enabled = true;
        }

        contactsSetAside.Clear();
    }
}
