using Grove.Game.Audio;
using Grove.Platform;
using Names = Grove.Game.Levels.Sound.SoundNames;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    static partial void BuildAudio(SceneContext ctx) => SoundManager(ctx.Level, ctx.Assets, ctx.Settings.Current);

    /// <summary>
    /// The sound manager with every synthesized effect and the songs; the title level has one too.
    /// Only clips that were synthesized get an entry.
    /// </summary>
    public static AudioManager SoundManager(Level level, GameAssets assets, Presentation.PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(assets);
        var go = level.CreateObject("AudioManager");
        var sounds = new List<Audio.Sound>();
        foreach (var name in Names.Effects)
        {
            if (assets.Sounds.TryGetValue(name, out var clip))
            {
                sounds.Add(new Audio.Sound { name = name, clip = clip, volume = EffectVolume(name), pitch = 1 });
            }
        }

        var songs = new List<Audio.Sound>();
        foreach (var name in Names.Songs)
        {
            if (assets.Sounds.TryGetValue(name, out var clip))
            {
                songs.Add(new Audio.Sound { name = name, clip = clip, volume = 1, pitch = 1 });
            }
        }

        return go.AddComponent(new AudioManager
        {
            sounds = [.. sounds], songs = [.. songs], musicLevel = settings.MusicVolume, effectsLevel = settings.EffectsVolume,
        });
    }

    // Footsteps come often and stay in the background.
    private static float EffectVolume(string name) => name switch
    {
        Names.Walk => 0.35f,
        Names.Song => 0.6f,
        _ => 0.8f,
    };
}
