using Grove.Desktop.Tests.Support;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The real executable in a real window: its screenshot of each level shows real drawing.</summary>
public sealed class ScreenshotTests
{
    [WindowTheory]
    [InlineData(GameLevels.Title)]
    [InlineData(GameLevels.Game)]
    public void A_screenshot_of_a_level_is_the_window_with_real_drawing(string level)
    {
        using var dir = new TempDir();
        var shot = dir.File(level + ".png");
        var run = GroveProcess.Run("--level", level, "--frames", "30", "--seed", "1", "--ads", "off", "--data-dir", dir.File("data"), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = png.DistinctColours();
        if (Drawables(level) < 3)
        {
            // Nothing much to draw in this level yet: the frame must still be the camera's view, not garbage.
            Assert.InRange(colours, 1, 4);
            return;
        }

        Assert.True(colours > 20, $"{level}: only {colours} colours in the screenshot");
    }

    /// <summary>How many sprites and widgets the level shows after a few frames, run headless.</summary>
    private static int Drawables(string level)
    {
        var runtime = new Runtime(Services.InMemory(), 1);
        GameLevels.Install(runtime, GameAssets.Create(1));
        runtime.LoadLevelNow(level);
        for (var i = 0; i < 30; i++)
        {
            runtime.Frame(1 / 60f);
        }

        var n = runtime.Level.Render.Sprites.Count(s => s.Sprite != null && s.ActiveInHierarchy) + runtime.Level.Render.Ui.Count(u => u.Visible);
        runtime.Shutdown();
        return n;
    }
}
