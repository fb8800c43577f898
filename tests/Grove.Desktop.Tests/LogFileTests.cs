using System.Diagnostics;
using System.Globalization;
using Grove.Desktop.Tests.Support;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The log file against what can happen to it while the game runs; nothing it does may hold up the game.</summary>
public sealed class LogFileTests
{
    [Fact]
    public void A_pipe_put_in_the_logs_place_is_never_opened_when_the_log_rotates()
    {
        using var dir = new TempDir();
        var path = dir.File("grove.log");
        using var log = new Log(maxFileBytes: 200);
        log.OpenFile(path);
        log.Info("first");
        Assert.True(log.Flush(TimeSpan.FromSeconds(30)));
        File.Delete(path);
        // The full file cannot be moved aside either (a folder holds its older half's name).
        Directory.CreateDirectory(dir.File("grove.log.1/kept"));
        using (var mkfifo = Process.Start("mkfifo", path))
        {
            mkfifo.WaitForExit();
        }

        // Enough to pass the size at which the file is rotated: opening the pipe then would wait for ever.
        for (var i = 0; i < 20; i++)
        {
            log.Info("a line long enough to fill the small log " + i);
        }

        Assert.True(log.Flush(TimeSpan.FromSeconds(30)), "the log's writer is stuck");
        Assert.Equal(PathKind.Special, FileKind.Of(path));
        Assert.True(log.DroppedLines > 0);
        Assert.Equal(21, log.Messages.Count);
    }

    [Fact]
    public void A_log_cut_short_while_the_game_runs_goes_on_at_its_new_end()
    {
        using var dir = new TempDir();
        var path = dir.File("grove.log");
        using (var log = new Log())
        {
            log.OpenFile(path);
            log.Info("before");
            Assert.True(log.Flush(TimeSpan.FromSeconds(30)));
            File.WriteAllText(path, "");
            log.Info("after");
            Assert.True(log.Flush(TimeSpan.FromSeconds(30)));
        }

        // No hole of zeros where the old lines were.
        Assert.Equal("after\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_terminal_nobody_reads_never_holds_up_the_game_and_a_signal_still_quits_it()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // --verbose echoes every line to standard error, which this test never reads: the pipe fills.
        using var game = GroveProcess.Start("--headless", "--seconds", "100000", "--level", "SampleScene", "--ads", "off", "--autoplay", "--verbose", "--seed", "3", "--data-dir", data);
        var log = Path.Combine(data, "grove.log");
        // The log's writer puts each line in the file and then on standard error: once the pipe is full
        // the file stops near the pipe's size (64 KiB).
        Assert.True(Eventually(() => FileKind.Of(log) == PathKind.RegularFile && new FileInfo(log).Length > 48 * 1024), "the game did not log enough to fill the pipe");
        var collected = TreesCollected(data);
        Assert.True(Eventually(() => TreesCollected(data) >= collected + 10), "the game stopped playing when its standard error filled up");

        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        var quit = game.WaitForExit(TimeSpan.FromSeconds(60));
        if (!quit)
        {
            game.Kill();
        }

        Assert.True(quit, "the game did not quit on SIGTERM while its standard error was full");
        Assert.Equal(0, game.ExitCode);
    }

    private static bool Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 1200; i++)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    /// <summary>Trees collected in the stored record, as the game's own store wrote it; 0 before its first store.</summary>
    private static int TreesCollected(string data)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(data, "prefs", "save"));
            var match = System.Text.RegularExpressions.Regex.Match(text, "<treesGrown>(\\d+)</treesGrown>");
            return match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
