using System.Runtime.CompilerServices;

namespace Grove.Platform;

/// <summary>
/// Placing a level puts off until someone looks at it. A behaviour that moves things only for the eye
/// (sparkles that bob) registers how to put them in place instead of moving them every frame; whoever
/// reads the objects' places from outside the frame (the window's drawing, the world dump, a test)
/// calls <see cref="Settle"/> first and finds them exactly where moving them every frame would have
/// put them. A headless game that nobody looks at never pays for it.
/// </summary>
public static class DeferredPlacing
{
    private static readonly ConditionalWeakTable<Level, List<Action>> Settlers = [];

    /// <summary>From now on <paramref name="settle"/> runs whenever someone is about to look at <paramref name="level"/>.</summary>
    public static void Add(Level level, Action settle)
    {
        ArgumentNullException.ThrowIfNull(settle);
        Settlers.GetOrCreateValue(level).Add(settle);
    }

    public static void Remove(Level level, Action settle)
    {
        if (Settlers.TryGetValue(level, out var list))
        {
            list.Remove(settle);
        }
    }

    /// <summary>Puts everything the level put off where it belongs now.</summary>
    public static void Settle(Level level)
    {
        if (!Settlers.TryGetValue(level, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            list[i]();
        }
    }
}
