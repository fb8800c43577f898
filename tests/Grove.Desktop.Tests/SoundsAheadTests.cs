using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>With a sound card the sounds are made beside the start, so no frame makes one; without one, which plays none, none is made.</summary>
public sealed class SoundsAheadTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A sound card that hears everything and plays nothing.</summary>
    private sealed class HeardDevice : IAudioDevice
    {
        public bool IsAvailable => true;
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Changed(AudioSource source) { }
        public void Forget(AudioSource source) { }
    }

    private async Task<GameAssets> StartWith(string name, Func<Log, IAudioDevice> device)
    {
        var data = Path.Combine(dir, name);
        var options = new GameOptions { Level = GameLevels.Game, Seed = 3, DataDir = data };
        var (assets, resolved) = GameSession.Prepare(options, 3);
        using var session = GameSession.Start(options, 3, assets, resolved, device);
        await session.SoundsReady;
        return assets;
    }

    [Fact]
    public async Task Sounds_are_made_ahead_only_with_a_sound_card_to_hear_them()
    {
        var silent = await StartWith("silent", _ => new SilentAudioDevice());
        Assert.All(silent.Sounds.Values, c => Assert.False(c.IsMade, c.Name));

        var heard = await StartWith("heard", _ => new HeardDevice());
        Assert.All(heard.Sounds.Values, c => Assert.True(c.IsMade, c.Name));
        // Made ahead, a sound is the same as when it is first played.
        Assert.Equal(silent.Sound("Song2").Samples, heard.Sound("Song2").Samples);
        Assert.Equal(silent.Sound("Cash").Samples, heard.Sound("Cash").Samples);
    }
}
