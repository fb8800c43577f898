/*
 * Draws the atlas for a seed once with the sideBySide switch off as the reference, then with it
 * on, and compares the raw pixels and the sprites' places.
 */
using Grove.Game.Levels.Art;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The art drawn several pictures at once packs into the very atlas it makes drawn one by one.</summary>
public sealed class ArtSideBySideTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Drawn_side_by_side_the_atlas_has_the_same_pixels_and_places(int seed)
    {
        var oneByOne = Drawn(seed, sideBySide: false);

        // Repeated because work done at once may finish in a different order each time, and one
        // matching run could be luck.
        for (var run = 0; run < 3; run++)
        {
            var sideBySide = Drawn(seed, sideBySide: true);
            Assert.True(oneByOne.Pixels.SequenceEqual(sideBySide.Pixels), "the pixels differ");
            Assert.Equal(Places(oneByOne), Places(sideBySide));
        }
    }

    private static SpriteAtlas Drawn(int seed, bool sideBySide)
    {
        var atlas = new SpriteAtlas(height: 256);
        GameArt.Draw(atlas, seed, sideBySide);
        return atlas;
    }

    /// <summary>
    /// Sorted by name so that the order in which sprites were added does not count; the tuples then
    /// compare by value.
    /// </summary>
    private static List<(string, int, int, int, int, System.Numerics.Vector2)> Places(SpriteAtlas atlas) =>
        [.. atlas.Sprites.Select(s => (s.Name, s.X, s.Y, s.Width, s.Height, s.Pivot)).OrderBy(p => p.Name, StringComparer.Ordinal)];
}
