using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>
/// The bot's small moves, each a run of frames of input: walk to a point, press grab or drop, tap an
/// on-screen button. Longer jobs are put together from these.
/// </summary>
internal sealed class BotMoves(BotView view)
{
    /// <summary>Frames a character at full speed needs to brake to a stop, times the frame time: braking divides the speed by 1.1 a frame.</summary>
    private const float BrakingSeconds = 11f / 60f;

    /// <summary>Walks until the player stands within <paramref name="tolerance"/> of x and has nearly stopped.</summary>
    public static IEnumerable<BotIntent> WalkTo(float x, float tolerance)
    {
        while (BotView.Player != null)
        {
            var dx = x - BotView.PlayerX;
            var v = BotView.PlayerSpeedX;
            var inside = MathF.Abs(dx) <= tolerance;
            if (inside && MathF.Abs(v) < 0.6f)
            {
                yield break;
            }

            var dir = Math.Sign(dx);
            var coasting = Math.Sign(v) == dir && MathF.Abs(dx) <= MathF.Abs(v) * BrakingSeconds + tolerance * 0.5f;
            var walk = inside || coasting ? 0 : dir;

            // Close to the goal, step in short pulses from (nearly) standing, so that a full push the
            // other way never swings the player past it again and again.
            if (walk != 0 && MathF.Abs(dx) < 1f && MathF.Abs(v) > 0.5f)
            {
                walk = 0;
            }

            yield return BotIntent.Walking(walk);
        }
    }

    /// <summary>Walks to a slot so that the player's own slot is that one.</summary>
    public static IEnumerable<BotIntent> StandOn(int slot)
    {
        for (var attempt = 0; attempt < 3 && BotView.Player is { } p && p.Slot != slot; attempt++)
        {
            foreach (var i in WalkTo(slot, 0.3f))
            {
                yield return i;
            }
        }
    }

    /// <summary>
    /// Stands in front of a slot, facing it, close enough that the slot in front is that one: walks
    /// up from a little way off so that the last steps face the right way.
    /// </summary>
    public static IEnumerable<BotIntent> FaceSlot(int slot)
    {
        for (var attempt = 0; attempt < 4 && BotView.Player is { } p && (p.SlotInFront != slot || p.Slot != slot); attempt++)
        {
            var dir = BotView.PlayerX < slot ? 1 : -1;
            if (MathF.Abs(BotView.PlayerX - slot) < 1.1f)
            {
                // Too close to turn round on the spot: step back first.
                foreach (var i in WalkTo(slot - 1.4f * dir, 0.3f))
                {
                    yield return i;
                }
            }

            foreach (var i in WalkTo(slot - 0.3f * dir, 0.15f))
            {
                yield return i;
            }
        }
    }

    /// <summary>One press of grab, then a frame for its effects to show.</summary>
    public static IEnumerable<BotIntent> Grab()
    {
        yield return BotIntent.PressGrab;
        yield return BotIntent.Idle;
    }

    /// <summary>One press of drop: the held tool is thrown where the player stands.</summary>
    public static IEnumerable<BotIntent> Drop()
    {
        yield return BotIntent.PressDrop;
        yield return BotIntent.Idle;
    }

    /// <summary>Does nothing for a while.</summary>
    public static IEnumerable<BotIntent> Wait(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            yield return BotIntent.Idle;
        }
    }

    /// <summary>A click on an on-screen button, as a finger does it: down for a frame, then up.</summary>
    public IEnumerable<BotIntent> Click(UiButton? button)
    {
        if (view.ScreenPoint(button) is not { } at)
        {
            yield break;
        }

        yield return BotIntent.TapAt(at);
        yield return BotIntent.Idle;
        yield return BotIntent.Idle;
    }

    /// <summary>Waits while the player digs or waters, up to a limit.</summary>
    public static IEnumerable<BotIntent> WhileBusy(float maxSeconds, Func<bool>? until = null)
    {
        for (var t = 0f; t < maxSeconds && BotView.Busy && (until == null || !until()); t += 1f / 60f)
        {
            yield return BotIntent.Idle;
        }
    }

    public static PlayerMovement? Player => BotView.Player;
}
