/*
 * Runs the grove program against temporary data directories and checks what a run leaves behind.
 * GroveProcess.Run starts it with a time limit, and the tests then read the exit code, both output
 * streams, grove.log, a screenshot or the stored window placement. Prefs has to write its file
 * before a run and StoredPlacement reads after one, since the program takes up and leaves its
 * state in the same prefs directory. The high-DPI test differs: it opens the window through
 * LiveGame and asks Raylib about it directly.
 */
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Game.Presentation;
using Raylib_cs;

namespace Grove.Desktop.Tests;

/// <summary>The grove executable as a player starts it: its version, a quiet terminal, and a window that comes back as it was left.</summary>
public sealed class DesktopRunTests
{
    /// <summary>No sound server and no sound card configuration: the audio libraries find no device.</summary>
    private static readonly Dictionary<string, string> NoAudio = new()
    {
        ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf",
        ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
    };

    [Fact]
    public void Version_prints_the_version_of_the_project()
    {
        var run = GroveProcess.Run("--version");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(GameSession.Version, run.StandardOutput.Trim());
        // The equality above would hold for any text, so the version itself must also be three
        // dotted numbers: 1.2.3 passes, 1.2 does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameSession.Version);
    }

    [WindowFact]
    public void A_run_without_an_audio_device_prints_nothing_and_its_log_holds_the_libraries_messages_after_a_first_line_naming_the_version()
    {
        using var dir = new TempDir();
        var data = dir.File("data");

        var run = GroveProcess.Run(NoAudio, "--seconds", "0.5", "--data-dir", data);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.StandardOutput);
        Assert.Equal("", run.StandardError);
        var log = File.ReadAllLines(Path.Combine(data, "grove.log"));
        // Looks at the first line alone, so the program must write its version before raylib's own
        // start-up messages reach the log.
        Assert.StartsWith($"grove {GameSession.Version} starting:", log[0], StringComparison.Ordinal);
        Assert.Contains(log, l => l.Contains("raylib info: Initializing raylib", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("raylib warning: AUDIO:", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("audio: no device, sound is off", StringComparison.Ordinal));
    }

    [Fact]
    public void A_display_that_cannot_be_opened_is_a_clear_message_not_a_crash()
    {
        // The two display variables set below steer window opening on Linux; elsewhere they would
        // not keep a window from opening, so the test ends early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempDir();
        // Copies NoAudio before adding the display entries, which keeps the shared dictionary
        // unchanged for the other tests.
        var run = GroveProcess.Run(new Dictionary<string, string>(NoAudio) { ["DISPLAY"] = ":9999", ["WAYLAND_DISPLAY"] = "" },
            "--seconds", "0.1", "--data-dir", dir.File("data"));

        Assert.Equal(CommandLine.UsageError, run.ExitCode);
        Assert.StartsWith("grove: cannot open a window", run.StandardError, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_window_is_high_dpi_aware_and_its_picture_has_the_screens_own_pixels()
    {
        using var game = LiveGame.Start();
        game.Frames(2);
        Assert.True(Raylib.IsWindowState(ConfigFlags.HighDpiWindow), "the window was not made high-DPI aware");
        var shot = game.Screenshot("high-dpi");
        // The render size counts physical pixels. On a screen scaled by 2, a window of 1280 by 720
        // units needs a picture of 2560 by 1440.
        Assert.Equal((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), (shot.Width, shot.Height));
    }

    /// <summary>
    /// Stores a value as the game's preference: the key is the file name and an existing file is
    /// overwritten. The directory is created first because the program may not have run yet.
    /// </summary>
    private static void Prefs(string data, string key, string value)
    {
        Directory.CreateDirectory(Path.Combine(data, "prefs"));
        File.WriteAllText(Path.Combine(data, "prefs", key), value);
    }

    /// <summary>
    /// Throws when no placement file exists, so a run that stored nothing fails the test here.
    /// </summary>
    private static string StoredPlacement(string data) => File.ReadAllText(Path.Combine(data, "prefs", WindowPlacement.Key));

    [WindowFact]
    public void The_window_comes_back_at_the_size_and_place_it_was_left_and_full_screen_keeps_that_for_later()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Prefs(data, WindowPlacement.Key, new WindowPlacement(100, 60, 800, 480).Write());
        var shot = dir.File("windowed.png");

        Assert.Equal(0, GroveProcess.Run(NoAudio, "--seconds", "0.3", "--data-dir", data, "--screenshot", shot).ExitCode);
        var windowed = PngImage.Read(shot);
        Assert.Equal((800, 480), (windowed.Width, windowed.Height));
        Assert.True(WindowPlacement.TryRead(StoredPlacement(data), out var kept));
        Assert.Equal((800, 480), (kept.Width, kept.Height));

        // Uses the same data directory again, so the full-screen run starts from the placement the
        // windowed run stored.
        Prefs(data, SettingsStore.Key, "fullscreen=on\n");
        var full = dir.File("full.png");
        Assert.Equal(0, GroveProcess.Run(NoAudio, "--seconds", "0.3", "--data-dir", data, "--screenshot", full).ExitCode);
        var fullScreen = PngImage.Read(full);
        // Full screen takes the size of the monitor, so this expects the tests to run on a screen
        // of 1280 by 720.
        Assert.Equal((1280, 720), (fullScreen.Width, fullScreen.Height));
        Assert.True(WindowPlacement.TryRead(StoredPlacement(data), out var afterFull));
        // The stored size must still be the windowed one; writing 1280 by 720 here would lose the
        // size to return to.
        Assert.Equal((800, 480), (afterFull.Width, afterFull.Height));
    }

    [WindowFact]
    public void A_window_left_on_a_monitor_that_is_gone_comes_back_on_the_screen()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // A left edge at 3000 lies well beyond the right edge of a screen 1280 wide.
        Prefs(data, WindowPlacement.Key, new WindowPlacement(3000, 200, 900, 500).Write());

        Assert.Equal(0, GroveProcess.Run(NoAudio, "--seconds", "0.3", "--data-dir", data).ExitCode);

        Assert.Contains(File.ReadAllLines(Path.Combine(data, "grove.log")), l => l.Contains("is off the monitors now", StringComparison.Ordinal));
        Assert.True(WindowPlacement.TryRead(StoredPlacement(data), out var back));
        // The largest left edge at which a window 900 wide still fits is 1280 - 900 = 380;
        // likewise 720 - 500 = 220 for the top.
        Assert.InRange(back.X, 0, 1280 - 900);
        Assert.InRange(back.Y, 0, 720 - 500);
    }
}
