using Grove.Platform;

namespace Grove.Game.Levels.Art;

/// <summary>Draws every sprite of the game into the atlas.</summary>
public static class GameArt
{
    public static void Draw(SpriteAtlas atlas, int seed)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var random = new Random(seed);
        foreach (var name in SpriteNames.All())
        {
            var canvas = new PixelCanvas(16, 16);
            canvas.FillRect(2, 0, 12, 14, new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()));
            atlas.Add(name, canvas);
        }
    }
}
