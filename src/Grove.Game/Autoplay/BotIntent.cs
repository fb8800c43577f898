using System.Numerics;

namespace Grove.Game.Autoplay;

/// <summary>
/// What the bot does with the controls in one frame: which way it walks, whether it presses grab or
/// drop, and where it taps the screen (an on-screen button), if anywhere.
/// </summary>
public readonly record struct BotIntent(int Walk = 0, bool Grab = false, bool Drop = false, Vector2? Tap = null)
{
    public static readonly BotIntent Idle;

    public static BotIntent Walking(int dir) => new(Walk: Math.Sign(dir));

    public static readonly BotIntent PressGrab = new(Grab: true);

    public static readonly BotIntent PressDrop = new(Drop: true);

    public static BotIntent TapAt(Vector2 at) => new(Tap: at);
}
