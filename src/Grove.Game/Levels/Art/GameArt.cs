using Grove.Platform;

namespace Grove.Game.Levels.Art;

/// <summary>Draws every sprite of the game into the atlas.</summary>
public static class GameArt
{
    public static void Draw(SpriteAtlas atlas, int seed)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        _ = seed;
    }
}
