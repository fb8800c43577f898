namespace Grove.Platform;

/// <summary>
/// What a text on screen is, as the level data or a behaviour says: a floating popup, a hint of
/// what a key does, a work bar's label, the banner along the top, a panel's text, a counter of the
/// heads-up display, or any other text in the world.
/// </summary>
public enum TextKind
{
    World,
    Popup,
    Hint,
    Bar,
    Banner,
    Panel,
    Hud,
}
