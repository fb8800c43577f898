using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>Everything drawn and synthesized at start-up: the sprite atlas and the sound clips. Same seed, same assets.</summary>
public sealed class GameAssets
{
    private GameAssets(int seed, SpriteAtlas atlas, IReadOnlyDictionary<string, AudioClip> sounds)
    {
        Seed = seed;
        Atlas = atlas;
        Sounds = sounds;
    }

    public int Seed { get; }
    public SpriteAtlas Atlas { get; }
    public IReadOnlyDictionary<string, AudioClip> Sounds { get; }

    public Sprite Sprite(string name) => Atlas[name];

    /// <summary>The named sprite, or the plain white one where the atlas has none of that name.</summary>
    public Sprite SpriteOrWhite(string name) => Atlas.Get(name) ?? Atlas.White;

    public AudioClip Sound(string name) => Sounds.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No sound named \"{name}\".");

    /// <summary>
    /// Draws the art and names the sounds, each from its own seeded streams, so the same seed gives the same
    /// assets. A sound's samples are made when first asked for (see <see cref="Levels.Sound.GameSounds"/>).
    /// </summary>
    /// <param name="seed">Seeds every drawing and every sound.</param>
    /// <param name="keepPixels">False for a run that never draws: the atlas keeps its sprites' rectangles only, and nothing waits on the art to draw it side by side.</param>
    public static GameAssets Create(int seed, bool keepPixels = true)
    {
        var sounds = Levels.Sound.GameSounds.Synthesize(seed);
        // The art fills a couple of hundred rows: the atlas starts that small and grows if it must.
        var atlas = new SpriteAtlas(height: 256, keepPixels: keepPixels);
        Art.GameArt.Draw(atlas, seed, sideBySide: keepPixels);
        return new GameAssets(seed, atlas, sounds);
    }
}
