using Grove.Game.Presentation;

namespace Grove.Game.Tests.Support;

/// <summary>
/// What the game keeps for the whole process rather than for one level. A game starts with none of it,
/// but the tests start many levels in one process, in an order that changes from run to run; each level
/// they start first clears what an earlier one left, so that it plays as a game just started plays.
/// </summary>
internal static class LeftoverState
{
    public static void Clear()
    {
        // A shake still running when the last level ended would jolt this level's camera and draw from
        // its random numbers, shifting everything drawn after.
        CameraShake.shakeDuration = 0;
    }
}
