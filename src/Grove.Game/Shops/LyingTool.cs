using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// A shovel or a can lying loose comes to rest flat. A box at rest on one of its ends is stable, so a
/// tool thrown down can stay standing on its blade or its spout; once it lies still more than a little
/// off flat, it is tipped over towards the nearer flat side, and the fall does the rest. Only the
/// nudge is the game's: the tipping, rolling and landing are the physics' own.
/// </summary>
public abstract class LyingTool : Behaviour
{
    /// <summary>Further off flat than this, a tool at rest is tipped over.</summary>
    public const float TipAbove = 10f;

    /// <summary>The spin, degrees per second, that tips a resting tool over its edge.</summary>
    public const float TipSpin = 480f;

    private const float StillSpeed = 0.05f;
    private const float StillSpin = 5f;

    /// <summary>
    /// The tool's rotation, in degrees, at which it lies flat on its long side as its picture is drawn:
    /// 0 for a picture wider than tall (the can), 90 for one taller than wide (the shovel).
    /// </summary>
    protected abstract float FlatRotation { get; }

    /// <summary>How far, in degrees, the tool's rotation is from lying flat (either long side down), -90 to 90.</summary>
    public float OffFlat => Wrap180(Transform.Rotation - FlatRotation);

    private bool dropped;

    /// <summary>A dropped tool is watched until it lies flat (the tools start out as the level places them).</summary>
    public void Dropped()
    {
        dropped = true;
        ReturnToUpdates();
    }

    protected override void Update()
    {
        var body = GameObject.GetComponent<Body>();
        if (!dropped || body == null)
        {
            // Lying as placed, or in a hand: nothing to do until it is dropped.
            dropped = false;
            LeaveUpdates();
            return;
        }

        if (!body.IsSimulated || body.DestroyRequested)
        {
            // Picked up and thrown in one frame: its new body joins the world at the frame's end.
            return;
        }

        if (body.Velocity.LengthSquared() > StillSpeed * StillSpeed || MathF.Abs(body.AngularVelocity) > StillSpin)
        {
            return;
        }

        var off = OffFlat;
        if (MathF.Abs(off) <= TipAbove)
        {
            dropped = false;
            LeaveUpdates();
            return;
        }

        // Back towards the pose it lies in as drawn (a can on its base) where that is nearer.
        var fromDrawn = Wrap360(Transform.Rotation - FlatRotation);
        var target = MathF.Abs(fromDrawn) <= 90f ? 0f : MathF.Sign(fromDrawn) * 180f;
        body.AngularVelocity = MathF.Sign(target - fromDrawn) * TipSpin;
    }

    /// <summary>An angle brought into -90 to 90, folding half turns (both long sides count as flat).</summary>
    private static float Wrap180(float degrees)
    {
        var a = Wrap360(degrees);
        return a > 90f ? a - 180f : a < -90f ? a + 180f : a;
    }

    /// <summary>An angle brought into -180 to 180.</summary>
    private static float Wrap360(float degrees)
    {
        var a = degrees % 360f;
        return a > 180f ? a - 360f : a <= -180f ? a + 360f : a;
    }
}
