namespace Grove.Platform;

public sealed partial class PhysicsWorld
{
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
        b.restWritten = false;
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
}
