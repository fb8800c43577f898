using Grove.Game.Levels;

namespace Grove.Desktop.Tests;

/// <summary>A window run has its songs made beside the start, so no frame makes one; a headless run, which plays none, never holds them.</summary>
public sealed class SongsAheadTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-songs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Songs_are_made_ahead_for_the_window_and_never_for_a_headless_run()
    {
        var (making, _) = GameSession.Begin(new GameOptions { Headless = true, Frames = 1, DataDir = dir }, seed: 3);
        var headless = await making;
        Assert.Contains(headless.Sounds.Values, c => !c.IsMade);

        var window = GameAssets.Create(3, keepPixels: false);
        await GameSession.MakeSongsAhead(window);
        Assert.All(window.Sounds.Values, c => Assert.True(c.IsMade, c.Name));
        // Made ahead, a song is the same sound it is when first played.
        var later = GameAssets.Create(3, keepPixels: false);
        Assert.Equal(later.Sound("Song2").Samples, window.Sound("Song2").Samples);
    }
}
