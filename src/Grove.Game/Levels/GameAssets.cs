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

    public AudioClip Sound(string name) => Sounds.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No sound named \"{name}\".");

    public static GameAssets Create(int seed)
    {
        var atlas = new SpriteAtlas();
        Art.GameArt.Draw(atlas, seed);
        var sounds = Levels.Sound.GameSounds.Synthesize(seed);
        return new GameAssets(seed, atlas, sounds);
    }
}
